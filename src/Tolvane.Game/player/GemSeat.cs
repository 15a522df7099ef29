using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Seats a gem's look on the front face of the block that holds it. Blocks stand at random depths
/// while gems lie in the field's plane, so a gem drawn where it lies shows, if at all, as a sliver
/// through the face. Only the look moves (the gem's own mesh and its setting): the gem's position,
/// and so its trigger, stay where the rules put them. When the block is dug away the gem stays where
/// the player saw it.
/// </summary>
public sealed class GemSeat : Component
{
    /// <summary>Room between the gem's back and the face, so that the depth buffer keeps them apart.</summary>
    public const float Gap = 0.015f;

    MeshPart[] _parts = Array.Empty<MeshPart>();
    Matrix4x4[] _rest = Array.Empty<Matrix4x4>();
    Transform? _setting;
    Vector3 _settingRest;
    // The deepest point of the look as built, along the gem's own z.
    float _restBack;

    /// <summary>
    /// Puts the seat on a gem template being built. The gem's renderer must own its mesh (no other gem
    /// may share it), and <paramref name="setting"/> is the child that carries the rest of the look.
    /// </summary>
    public static GemSeat AddTo(SceneObject gem, Transform? setting)
    {
        var s = gem.AddComponent<GemSeat>();
        var mesh = gem.GetComponent<MeshRenderer>()?.mesh;
        s._parts = mesh?.Parts.ToArray() ?? Array.Empty<MeshPart>();
        s._rest = s._parts.Select(p => p.Local).ToArray();
        s._setting = setting;
        if (setting != null) s._settingRest = setting.localPosition;
        float back = float.NegativeInfinity;
        foreach (var p in s._parts) back = MathF.Max(back, Reach(p, p.Local, +1f));
        var settingMesh = setting?.gameObject.GetComponent<MeshRenderer>()?.mesh;
        if (settingMesh != null)
        {
            var local = Matrix4x4.CreateTranslation(s._settingRest);
            foreach (var p in settingMesh.Parts) back = MathF.Max(back, Reach(p, p.Local * local, +1f));
        }
        s._restBack = float.IsFinite(back) ? back : 0f;
        return s;
    }

    /// <summary>Moves the look so that its back sits just in front of the block's front face.</summary>
    public void SitOn(SceneObject block)
    {
        var r = block.GetComponent<MeshRenderer>();
        if (r?.mesh == null) return;
        float front = float.PositiveInfinity;
        var world = block.transform.localToWorldMatrix;
        var parts = r.mesh.Parts;
        for (int i = 0; i < parts.Count; i++) front = MathF.Min(front, -Reach(parts[i], parts[i].Local * world, -1f));
        // Gems are neither turned nor scaled in the field, so the gem's z is the world's, up to its scale.
        float scale = transform.lossyScale.Z;
        if (!float.IsFinite(front) || MathF.Abs(scale) < 1e-6f) return;
        Place((front - Gap - transform.position.Z) / scale - _restBack);
    }

    /// <summary>Puts the look back as built, centred on the gem.</summary>
    public void Unseat() => Place(0f);

    void Place(float shift)
    {
        var t = Matrix4x4.CreateTranslation(0f, 0f, shift);
        for (int i = 0; i < _parts.Length; i++) _parts[i].Local = _rest[i] * t;
        if (_setting != null) _setting.localPosition = _settingRest + new Vector3(0f, 0f, shift);
    }

    /// <summary>
    /// How far a part reaches along z (<paramref name="sign"/> +1) or −z (−1) through the matrix: the
    /// corners of the box round the primitive. Every primitive fits in the unit cube round its origin
    /// except the capsule, which is 2 tall.
    /// </summary>
    static float Reach(MeshPart part, in Matrix4x4 m, float sign)
    {
        var box = part.Primitive == Primitive.Capsule ? new Vector3(1f, 2f, 1f) : Vector3.One;
        float reach = float.NegativeInfinity;
        foreach (var c in Corners) reach = MathF.Max(reach, sign * Vector3.Transform(c * box, m).Z);
        return reach;
    }

    static readonly Vector3[] Corners = BuildCorners();

    static Vector3[] BuildCorners()
    {
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++) c[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        return c;
    }
}
