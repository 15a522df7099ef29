using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// Plays dig trips in the real game scene, as a player would with the mouse and the arrow keys: walk
/// into the digging zone, ride down, drive the digger row by row through the band around the shaft,
/// ramming blocks, until it holds all it can carry, then drive back up the shaft, park, and bank the
/// load; then again. Steering allocates nothing. Call <see cref="Steer"/> before every frame.
/// </summary>
public sealed class DigTrips
{
    /// <summary>A point inside the stick's touch area (the lower part of the window).</summary>
    public static readonly Vector2 StickOrigin = new(270f, 760f);

    readonly Hand _hand;
    readonly Scene _scene;
    readonly PlayerController _player;
    readonly Transform _body;
    readonly float _zoneX;
    readonly Vector2[] _route;
    readonly Vector2 _park;
    int _next, _load, _capacity = int.MaxValue;
    bool _homeBound;

    public DigTrips(Hand hand, Scene scene)
    {
        _hand = hand;
        _scene = scene;
        _player = PlayerController.Instance;
        _body = scene.FindObject("PlayerBody")!.transform;
        _zoneX = scene.FindObject(Tags.DigZone)!.transform.position.X;
        var route = new List<Vector2> { Cell(2, CubeSpawner.ShaftColumn) };
        for (int row = 2; row <= 9; row++)
        {
            bool left = (row & 1) == 0;
            route.Add(Cell(row, left ? 3 : 17));
            route.Add(Cell(row + 1, left ? 3 : 17));
        }
        _route = route.ToArray();
        _park = new Vector2(PlayerTuning.ParkPosition.X, PlayerTuning.ParkPosition.Y);
        // The load as the player sees it: each pick-up says how many gems the digger holds of how many.
        var hub = LevelManager.Instance.controller;
        hub.OnPlayerCollectGem += (_, capacity, load) => { _load = load; _capacity = capacity; };
        hub.OnSwitchToBase += () => _load = 0;
    }

    /// <summary>Trips whose load was banked.</summary>
    public int Banked { get; private set; }
    public PlayerStates State => _player.State;
    public bool Full => _load >= _capacity;
    /// <summary>Gems in the digger now.</summary>
    public int Load => _load;

    static Vector2 Cell(int i, int j) => CubeSpawner.CellCentre(i, j);

    public void Steer()
    {
        switch (_player.State)
        {
            case PlayerStates.OnBase:
                if (_homeBound) { _homeBound = false; Banked++; }
                _hand.Held = false;
                // Walk onto the pad and stand there until the pad takes the character down.
                _hand.Right = _body.position.X < _zoneX;
                break;
            case PlayerStates.OnVehicle:
                _hand.Right = false;
                if (Full) _homeBound = true;
                if (_homeBound) DriveHome();
                else Mow();
                break;
            default:
                _hand.Held = false;
                _hand.Right = false;
                break;
        }
    }

    void Mow()
    {
        var at = Position;
        var d = _route[_next] - at;
        if (MathF.Abs(d.X) < 0.1f && MathF.Abs(d.Y) < 0.1f) { _next = (_next + 1) % _route.Length; d = _route[_next] - at; }
        Push(d, turn: true);
    }

    /// <summary>Along the row to the shaft's column, up the dug column and the shaft, then still in the bay.</summary>
    void DriveHome()
    {
        var at = Position;
        var d = MathF.Abs(at.X - _park.X) > 0.1f ? new Vector2(_park.X - at.X, 0f) : _park - at;
        if (d.LengthSquared() < 0.01f)
        {
            // In the bay: let go and wait for the dwell to bank the load.
            _hand.Held = false;
            _next = 0;
            return;
        }
        Push(d, turn: false);
    }

    Vector2 Position => new(_player.transform.position.X, _player.transform.position.Y);

    /// <summary>
    /// A mouse drag from the stick's origin toward <paramref name="d"/>, with a touch of sideways push when
    /// ramming so that the drill faces where it goes. The press comes one frame before the drag.
    /// </summary>
    void Push(Vector2 d, bool turn)
    {
        if (!_hand.Held)
        {
            _hand.Held = true;
            _hand.At = StickOrigin;
            return;
        }
        bool alongX = MathF.Abs(d.X) >= MathF.Abs(d.Y);
        float main = alongX ? d.X : d.Y, across = alongX ? d.Y : d.X;
        float push = MathF.Sign(main) * MathX.Clamp01(MathF.Abs(main) * 2f + 0.2f);
        float side = Math.Clamp(across * 2f, -0.3f, 0.3f);
        if (turn && MathF.Abs(side) < 0.02f) side = side < 0f ? -0.02f : 0.02f;
        var p = alongX ? new Vector2(push, side) : new Vector2(side, push);
        _hand.At = new Vector2(StickOrigin.X + p.X * 90f, StickOrigin.Y - p.Y * 90f);
    }

    /// <summary>Sets a field size on the scene's spawner before the first frame builds it.</summary>
    public static void SizeField(Scene scene, int rows, int columns)
    {
        var spawner = scene.FindFirst<CubeSpawner>()!;
        spawner.rowSize = rows;
        spawner.columnSize = columns;
    }

    /// <summary>The fields the benches compare: the default and sides scaled by √10 and by 10.</summary>
    /// <summary>Walks the character to the cannon with the left key and mans it, a frame at a time; the base is made to last.</summary>
    public static void ManTheCannon(Scene scene, Hand hand, Action frame)
    {
        var player = PlayerController.Instance;
        player.firstPlay = false;
        player.maxBaseHP = player.baseHP = 1e12f;
        var body = player.playerBody!.transform;
        float zoneX = scene.FindObject(Tags.FightZone)!.transform.position.X;
        hand.Left = true;
        for (int i = 0; i < 900 && body.position.X > zoneX; i++) frame();
        hand.Left = false;
        for (int i = 0; i < 900 && player.State != PlayerStates.OnBattle; i++) frame();
        if (player.State != PlayerStates.OnBattle) throw new InvalidOperationException("the cannon was never manned");
    }

    public static readonly (string label, int rows, int columns)[] Sizes = { ("1x", 30, 21), ("10x", 95, 66), ("100x", 300, 210) };
}

/// <summary>The mouse and the arrow keys, held as a bench says; sampling allocates nothing.</summary>
public sealed class Hand : IInputSource
{
    public bool Held, Right, Left;
    public Vector2 At;

    public void Sample(InputFrame frame, Clock clock)
    {
        frame.PointerHeld = Held;
        frame.PointerPosition = At;
        frame.KeysHeld[(int)Key.Right] = Right;
        frame.KeysHeld[(int)Key.Left] = Left;
    }
}
