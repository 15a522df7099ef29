using Tolvane;
using Tolvane.Engine;

/// <summary>Debug keys for test scenes: L loses and W wins the level, in runs with the "debug-keys" option.</summary>
public sealed class LevelDebugger : Component
{
    protected override void Update()
    {
        if (!scene.Runtime.Flags.Contains(TolvaneHelper.DebugKeysFlag)) return;
        var lm = LevelManager.InstanceOrNull;
        if (lm == null) return;
        if (Input.GetKeyDown(Key.L)) lm.controller.FailLevel();
        if (Input.GetKeyDown(Key.W)) lm.controller.CompleteLevel();
    }
}
