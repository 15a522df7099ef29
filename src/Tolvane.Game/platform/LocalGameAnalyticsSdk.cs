using static Tolvane.SdkCallLog;

namespace Tolvane;

/// <summary>Our stand-in for the game-analytics SDK: it writes down what it is told.</summary>
public sealed class LocalGameAnalyticsSdk : IGameAnalyticsSdk
{
    public const string Service = "GA";

    readonly SdkCallLog _calls;

    public LocalGameAnalyticsSdk(SdkCallLog calls) { _calls = calls; }

    public void Initialize() => _calls.Add(Service, "Initialize");

    public void NewProgressionEvent(GAProgressionStatus status, string progression01)
        => _calls.Add(Service, "NewProgressionEvent", Arg("status", EnumValues<GAProgressionStatus>.Name(status)), Arg("progression01", progression01));
}
