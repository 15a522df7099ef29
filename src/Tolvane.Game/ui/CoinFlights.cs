using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// A kill's coin, once it has popped up out of the puff, flies on the screen to the coin counter in a
/// short arc, and the counter pops as it lands. The coin images are made with the HUD and reused, so a
/// flight allocates nothing; with all of them in the air a new coin just does not fly. Game time: a
/// pause holds the coins where they are.
/// </summary>
public sealed class CoinFlights : SceneSingleton<CoinFlights>
{
    public const float fFlightSeconds = 0.6f;

    /// <summary>Where the coins land: the coin counter's icon.</summary>
    public UiElement target = null!;
    /// <summary>The coin counter's pop.</summary>
    public Animator? counter;
    /// <summary>The coin images, hidden while not flying.</summary>
    public UiImage[] coins = Array.Empty<UiImage>();

    Vector2[] _from = Array.Empty<Vector2>();
    float[] _age = Array.Empty<float>();

    public int InFlight { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        _from = new Vector2[coins.Length];
        _age = new float[coins.Length];
        foreach (var c in coins) c.gameObject.SetActive(false);
    }

    /// <summary>Sends a coin from this world point (seen through the main camera) to the counter.</summary>
    public void Launch(Vector3 worldPoint)
    {
        var cam = scene.MainCamera;
        if (cam == null || !isActiveAndEnabled) return;
        float w = Input.ScreenWidth, h = Input.ScreenHeight;
        if (!UiWorldAnchor.WorldToScreen(cam, worldPoint, w, h, out var screen)) return;
        for (int i = 0; i < coins.Length; i++)
        {
            if (coins[i].gameObject.activeSelf) continue;
            _from[i] = screen / UiSystem.Scale(w, h);
            _age[i] = 0f;
            Place(i, 0f, TargetCentre(w, h));
            coins[i].gameObject.SetActive(true);
            InFlight++;
            return;
        }
    }

    protected override void Update()
    {
        if (InFlight == 0) return;
        var to = TargetCentre(Input.ScreenWidth, Input.ScreenHeight);
        for (int i = 0; i < coins.Length; i++)
        {
            if (!coins[i].gameObject.activeSelf) continue;
            _age[i] += Time.DeltaTime;
            float t = _age[i] / fFlightSeconds;
            if (t < 1f)
            {
                Place(i, t, to);
                continue;
            }
            coins[i].gameObject.SetActive(false);
            InFlight--;
            counter?.SetTrigger(ViewPlayController.strCoinAnim);
        }
    }

    // Along a curve that leaves sideways and comes into the counter from below, quickening as it goes.
    void Place(int i, float t, Vector2 to)
    {
        var from = _from[i];
        var bend = new Vector2(from.X, to.Y + (from.Y - to.Y) * 0.25f);
        float u = t * t;
        float a = 1f - u;
        coins[i].offset = a * a * from + 2f * a * u * bend + u * u * to;
        coins[i].transform.localScale = new Vector3(1f - 0.35f * u);
    }

    Vector2 TargetCentre(float w, float h)
    {
        if (!target.Resolve(w, h, out var v)) return Vector2.Zero;
        return (v.Min + v.Size * 0.5f) / UiSystem.Scale(w, h);
    }

    protected override void OnDisable()
    {
        foreach (var c in coins) c.gameObject.SetActive(false);
        InFlight = 0;
    }
}
