using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// What a cannon hit looks like on an enemy's model: every part goes white for a moment and the
/// model is pushed back a little (along its −z, away from what it faces) and springs back. Only the
/// model moves; the enemy itself stays where its behaviour put it.
/// </summary>
public sealed class HitFlash
{
    const float FlashSeconds = 0.08f;
    const float PushSeconds = 0.2f;
    const float PushDistance = 0.35f;

    readonly Transform _model;
    readonly List<MeshRenderer> _renderers = new();
    readonly MaterialPropertyBlock _white = new();
    readonly MaterialPropertyBlock _none = new();
    float _flash, _push;
    bool _lit;

    public HitFlash(SceneObject model)
    {
        _model = model.transform;
        model.GetComponentsInChildren(_renderers, includeInactive: true);
        _white.SetColor(ShaderProperty.Color, Color.white);
        // Each part's own block makes room for the white now, not at the enemy's first hit in battle.
        Light(true);
        Light(false);
    }

    /// <summary>Starts a flash at each hit the enemy's animator was told of, then plays it on.</summary>
    public void Animate(Animator animator, float deltaTime)
    {
        if (animator.ConsumeTrigger(Enemy.strAnimTookDamage))
        {
            _flash = FlashSeconds;
            _push = PushSeconds;
        }
        if (_flash > 0f) _flash -= deltaTime;
        bool lit = _flash > 0f;
        if (lit != _lit) Light(lit);

        if (_push <= 0f) return;
        _push = MathF.Max(0f, _push - deltaTime);
        float k = _push / PushSeconds;
        // Out fast, back with a little ease.
        _model.localPosition = new Vector3(0f, 0f, -PushDistance * k * k);
    }

    public void Reset()
    {
        _flash = 0f;
        _push = 0f;
        if (_lit) Light(false);
        _model.localPosition = Vector3.Zero;
    }

    void Light(bool on)
    {
        _lit = on;
        var block = on ? _white : _none;
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].SetPropertyBlock(block);
    }
}
