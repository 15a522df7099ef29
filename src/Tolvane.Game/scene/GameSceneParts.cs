/*
 * Carries the results of the early build steps to the later ones through get-only properties set
 * in the constructor. The scene build creates it once the content, camera rig and world exist,
 * then passes the same instance to the player, battle and interface set-up, which therefore work
 * on shared objects.
 */
using Tolvane.Engine;

namespace Tolvane;

/// <summary>What the scene assembly has built so far, handed to the parts that build on it.</summary>
public sealed class GameSceneParts
{
    public GameSceneParts(Scene scene, GameContent content, GameMaterials materials, Templates templates,
                          LevelManager levelManager, CameraController cameraRig, SceneObject playerBase, Transform ground)
    {
        Scene = scene;
        Content = content;
        Materials = materials;
        Templates = templates;
        LevelManager = levelManager;
        CameraRig = cameraRig;
        PlayerBase = playerBase;
        Ground = ground;
    }

    public Scene Scene { get; }
    public GameContent Content { get; }
    public GameMaterials Materials { get; }
    public Templates Templates { get; }
    public LevelManager LevelManager { get; }
    public CameraController CameraRig { get; }
    public SceneObject PlayerBase { get; }
    public Transform Ground { get; }
}
