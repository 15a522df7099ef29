using System.Numerics;

namespace Tolvane;

/// <summary>The boxes the cannonballs' casts meet on each kind of enemy (size, and centre on the object that carries it).</summary>
public static class HitBoxes
{
    public static readonly (Vector3 size, Vector3 center) Basic = (new Vector3(1.5f, 2.7f, 1.5f), new Vector3(0f, 1.35f, 0f));
    public static readonly (Vector3 size, Vector3 center) Bomb = (new Vector3(1.3f, 2.9f, 1.3f), new Vector3(0f, 1.45f, 0f));
    public static readonly (Vector3 size, Vector3 center) Parachute = (new Vector3(1.2f, 2.3f, 1.2f), new Vector3(0f, 1.15f, 0f));
    public static readonly (Vector3 size, Vector3 center) Plane = (new Vector3(4.4f, 1.1f, 3.6f), Vector3.Zero);
}
