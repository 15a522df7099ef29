using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Support;

/// <summary>
/// A small player who aims the cannon at the nearest enemy, through input only: by dragging the mouse across
/// the upper half of the window, lifting and pressing again when the finger nears an edge (the press frame only
/// notes the place), or with <paramref name="keys"/> by holding Left or Right until the barrel points at it.
/// </summary>
public sealed class Gunner
{
    const float Centre = 270f, Height = 300f, Edge = 60f, MaxStep = 30f;
    /// <summary>Within this many degrees of the target the keys are let go.</summary>
    const float KeyDeadBand = 2f;
    readonly TestGame _g;
    readonly bool _keys;
    float _x = Centre;
    bool _down;
    Key _held;

    public Gunner(TestGame g, bool keys = false) { _g = g; _keys = keys; }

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
        if (_keys)
        {
            float off = target == null ? 0f : Offset(target, cannon);
            Hold(target == null || MathF.Abs(off) < KeyDeadBand ? Key.None : off > 0f ? Key.Right : Key.Left);
            return;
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
        // A quarter of a degree a pixel, rightwards to the right.
        _x += Math.Clamp(Offset(target, cannon) / _g.Player.cannonMoveSensivity, -MaxStep, MaxStep);
        _g.Input.PointerMove(_x, Height);
    }

    /// <summary>Degrees the barrel must turn, rightwards positive, to point at the enemy's middle.</summary>
    static float Offset(Enemy target, Transform cannon)
    {
        var to = target.transform.position + new Vector3(0f, 1f, 0f) - cannon.position;
        float want = MathF.Atan2(to.X, to.Y) * MathX.Rad2Deg;
        float have = MathF.Atan2(cannon.up.X, cannon.up.Y) * MathX.Rad2Deg;
        return want - have;
    }

    void Hold(Key key)
    {
        if (key == _held) return;
        if (_held != Key.None) _g.Input.KeyUp(_held);
        if (key != Key.None) _g.Input.KeyDown(key);
        _held = key;
    }

    public void Lift()
    {
        if (_keys)
        {
            Hold(Key.None);
            return;
        }
        _g.Input.PointerUp();
        _down = false;
    }
}
