namespace Tolvane.Engine;

/// <summary>
/// A scene being built in the background, a step a frame, with its activation held back until allowed.
/// <see cref="progress"/> is the fraction of the build's steps done, scaled to 0.9; it stays at 0.9 once
/// they are all done until activation is allowed, and is 1 when the scene has replaced the running one.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, Scene scene, IReadOnlyList<Action> steps)
    {
        SceneName = sceneName;
        Scene = scene;
        Steps = steps;
    }

    public const float HeldProgress = 0.9f;

    internal readonly IReadOnlyList<Action> Steps;
    internal int StepsDone;

    public string SceneName { get; }
    /// <summary>The scene being built; it runs nothing until it is activated.</summary>
    public Scene Scene { get; }

    /// <summary>While false, a built scene waits; set it true to let the scene replace the running one at the end of a frame.</summary>
    public bool allowSceneActivation { get; set; }

    public float progress => isDone ? 1f : Steps.Count == 0 ? HeldProgress : HeldProgress * ((float)StepsDone / Steps.Count);

    /// <summary>True once the scene has been activated.</summary>
    public bool isDone { get; internal set; }

    /// <summary>True when the load was given up (a step of the build threw, or another load replaced it): the running scene stays.</summary>
    public bool Failed { get; internal set; }

    internal bool Built => StepsDone >= Steps.Count;
}
