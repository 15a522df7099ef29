using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Decides when a picture of the world taken on an earlier frame still shows it: while game time is
/// frozen (a panel open, the game paused) nothing in the world moves, so the world is drawn once and
/// the picture is shown under the interface until something changes — time runs again, a renderer
/// comes, goes or moves, a particle is born or dies, the camera moves or the window changes size.
/// Particles that live on real time keep the world live. Needs no window.
/// </summary>
public sealed class FrozenWorld
{
    bool _taken;
    Scene? _scene;
    long _version;
    int _width, _height, _particles;
    Vector3 _eye;
    Quaternion _look;
    float _fov;

    /// <summary>Game time stands still and no particle runs on real time.</summary>
    public static bool IsFrozen(Scene scene)
    {
        if (scene.Runtime.Clock.TimeScale != 0f) return false;
        var registry = ParticleRegistry.Find(scene);
        if (registry == null) return true;
        var effects = registry.Effects;
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].useUnscaledTime && effects[i].isPlaying) return false;
        return true;
    }

    /// <summary>The picture taken last still shows the world as the camera would draw it now.</summary>
    public bool CanReuse(Scene scene, Engine.Camera camera, int width, int height)
    {
        if (!_taken || scene != _scene || !IsFrozen(scene)) return false;
        var t = camera.transform;
        return _version == scene.RenderGrid.Version && _particles == LiveParticles(scene)
            && _width == width && _height == height
            && _eye == t.position && _look == t.rotation && _fov == camera.fieldOfView;
    }

    /// <summary>A picture of the world as it is now was just taken.</summary>
    public void Taken(Scene scene, Engine.Camera camera, int width, int height)
    {
        _taken = true;
        _scene = scene;
        _version = scene.RenderGrid.Version;
        _particles = LiveParticles(scene);
        (_width, _height) = (width, height);
        _eye = camera.transform.position;
        _look = camera.transform.rotation;
        _fov = camera.fieldOfView;
    }

    public void Forget()
    {
        _taken = false;
        _scene = null;
    }

    static int LiveParticles(Scene scene)
    {
        var registry = ParticleRegistry.Find(scene);
        if (registry == null) return 0;
        int n = 0;
        var effects = registry.Effects;
        for (int i = 0; i < effects.Count; i++) n += effects[i].ParticleCount;
        return n;
    }
}
