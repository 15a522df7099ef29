using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Support;

/// <summary>
/// Aims the cannon at the nearest enemy by dragging the mouse across the upper half of the window,
/// lifting and pressing again when the finger nears an edge (the press frame only notes the place).
/// </summary>
public sealed class Gunner
{
    const float Centre = 270f, Height = 300f, Edge = 60f, MaxStep = 30f;
    readonly TestGame _g;
    float _x = Centre;
    bool _down;

    public Gunner(TestGame g) { _g = g; }

    public void Aim()
    {
        var cannon = _g.Player.cannon!.transform;
        Enemy? target = null;
        float best = float.MaxValue;
        foreach (var e in _g.Enemies())
        {
            float d = (e.transform.position - cannon.position).LengthSquared();
            if (d < best) { best = d; target = e; }
        }
        if (!_down)
        {
            _x = Centre;
            _g.Input.PointerDown(_x, Height);
            _down = true;
            return;
        }
        if (_x < Edge || _x > 540f - Edge)
        {
            Lift();
            return;
        }
        if (target == null) return;
        var to = target.transform.position + new Vector3(0f, 1f, 0f) - cannon.position;
        float want = MathF.Atan2(to.X, to.Y) * MathX.Rad2Deg;
        float have = MathF.Atan2(cannon.up.X, cannon.up.Y) * MathX.Rad2Deg;
        // A quarter of a degree a pixel, rightwards to the right.
        _x += Math.Clamp((want - have) / _g.Player.cannonMoveSensivity, -MaxStep, MaxStep);
        _g.Input.PointerMove(_x, Height);
    }

    public void Lift()
    {
        _g.Input.PointerUp();
        _down = false;
    }
}
