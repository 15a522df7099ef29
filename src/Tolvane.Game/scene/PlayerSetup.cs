using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Adds the player's part of the game scene: the player root (digger, character, their colliders,
/// animators and effects, the capacity arrow), the four zone volumes with their pads, the on-screen
/// stick, and the camera rig's views. Call it inside the scene's build batch, after the camera rig and
/// before the persistence manager, so that the player wakes in time to be loaded.
/// </summary>
public static class PlayerSetup
{
    public static readonly Vector3 StartPosition = PlayerTuning.ParkPosition;
    /// <summary>The deck's top, which the pads lie on, and the shaft's back wall, where the parking spot shows.</summary>
    const float DeckY = 0f, ShaftWallZ = 2.9f;

    /// <summary>The game scene's player, with the tuning read from the scene's content folder.</summary>
    public static PlayerController Install(GameSceneParts parts)
        => Install(parts.Scene, parts.Content.Player ?? PlayerTuningLoader.Load(parts.Content.Folder), parts.Content.Effects, parts.CameraRig);

    /// <param name="rig">The camera rig to fit with views; by default the scene's.</param>
    public static PlayerController Install(Scene scene, PlayerTuning tuning, EffectPresets effects, CameraController? rig = null)
    {
        PlayerController player = null!;
        scene.Batch(() => player = Build(scene, tuning, effects, rig));
        return player;
    }

    static PlayerController Build(Scene scene, PlayerTuning tuning, EffectPresets effects, CameraController? rig)
    {
        var models = new PlayerModels();

        // ---- the player root: the digger, with the character standing on the base above it ----
        var root = scene.CreateObject("Player");
        root.transform.position = StartPosition;
        root.transform.eulerAngles = PlayerController.v3ParkedEuler;
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var digCollider = root.AddComponent<SphereCollider>();
        digCollider.isTrigger = true;
        digCollider.radius = tuning.diggerColliderRadius;

        var digger = models.BuildDigger(scene, root.transform);
        var diggerAnimator = digger.Model.AddComponent<Animator>();
        diggerAnimator.AddClip(DiggerAnimation.DigClip, 0.3f, onTrigger: "isDigging");
        diggerAnimator.AddAnimation(new DiggerAnimation(digger));

        var character = models.BuildCharacter(scene, root.transform);
        var bodyGo = character.Body;
        bodyGo.transform.localPosition = PlayerController.v3BodyStandLocal;
        bodyGo.transform.localScale = new Vector3(tuning.bodyScale);
        bodyGo.transform.eulerAngles = new Vector3(0f, 180f, 0f);
        var bodyCollider = bodyGo.AddComponent<BoxCollider>();
        bodyCollider.isTrigger = true;
        bodyCollider.center = tuning.bodyColliderCenter;
        bodyCollider.size = tuning.bodyColliderSize;
        var bodyAnimator = bodyGo.AddComponent<Animator>();
        bodyAnimator.SetBool("isIdle", true);
        bodyAnimator.AddAnimation(new CharacterAnimation(character));

        var arrow = models.BuildArrow(scene, root.transform, tuning.capacityArrowOffset);
        arrow.SetActive(false);

        var gemFx = Effect(scene, root.transform, "GemCollectedFX", effects, EffectPresets.GemSparkle);
        var crackFx = Effect(scene, digger.Drill, "CrackingFX", effects, EffectPresets.CrackChips);
        crackFx.transform.localPosition = new Vector3(0.9f, 0f, 0f);
        var dust = Effect(scene, null, "DiggingDustFX", effects, EffectPresets.DiggingDust);
        var sparks = Effect(scene, null, "DiggingSparksFX", effects, EffectPresets.DiggingSparks);

        var pc = root.AddComponent<PlayerController>();
        pc.playerBody = bodyGo;
        pc.playerBodyAnimator = bodyAnimator;
        pc.diggerAnimator = diggerAnimator;
        pc.vehicleRigidbody = body;
        pc.playerMoveSpeed = tuning.playerMoveSpeed;
        pc.bodyScale = tuning.bodyScale;
        pc.diggingRecoilStrength = tuning.diggingRecoilStrength;
        pc.cannonballSpeed = tuning.cannonballSpeed;
        pc.capacityFullArrow = arrow;
        pc.diggingFXs = new[] { dust, sparks };
        pc.crackingFXs = new[] { crackFx };
        pc.gemCollectedFX = gemFx;
        diggerAnimator.AddEvent(DiggerAnimation.DigClip, 0.35f, pc.CrackFXsPlay);

        // ---- the zones ----
        var zones = scene.CreateObject("PlayerZones");
        for (int i = 0; i < PlayerTuning.ZoneTags.Length; i++) BuildZone(scene, models, zones.transform, i, tuning.zones[i]);
        models.BuildHatch(scene, zones.transform, new Vector3(0f, DeckY + 0.01f, 1.5f));

        // ---- the stick ----
        var stick = scene.CreateObject("Joystick").AddComponent<Joystick>();
        pc.joystick = stick;

        RigTheCamera(scene, tuning.camera, root, rig);
        return pc;
    }

    static void BuildZone(Scene scene, PlayerModels models, Transform parent, int index, ZoneVolume volume)
    {
        string tag = PlayerTuning.ZoneTags[index];
        var zone = scene.CreateObject(tag, parent);
        zone.tag = tag;
        zone.transform.position = volume.center;
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = volume.size;

        bool parking = tag == Tags.BaseZone;
        var padSize = parking ? new Vector2(volume.size.X, volume.size.X) : new Vector2(volume.size.X, 1.2f);
        var (fill, sign) = models.BuildPad(scene, zone.transform, index, padSize, vertical: parking);
        var padRoot = fill.parent!;
        padRoot.position = parking
            ? new Vector3(volume.center.X, volume.center.Y, ShaftWallZ)
            : new Vector3(volume.center.X, DeckY + 0.02f, PlayerTuning.ParkPosition.Z + 0.16f);
        var pad = zone.AddComponent<ZonePad>();
        pad.zoneTag = tag;
        pad.fill = fill;
        pad.sign = sign;
    }

    /// <summary>
    /// Places the rig at its offset from the player, hangs the main camera from a pivot that takes the
    /// active view's pose, and adds the three views; the base view is the one the game starts in.
    /// </summary>
    static void RigTheCamera(Scene scene, CameraTuning tuning, SceneObject player, CameraController? rig)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count && rig == null; i++) rig = objects[i].GetComponent<CameraController>();
        if (rig == null) return;

        var t = rig.transform;
        t.position = player.transform.position + tuning.rigOffset;
        t.rotation = Quaternion.Identity;
        rig.goPlayer = player;
        rig.fSmoothTime = tuning.fSmoothTime;
        rig.viewBlendSeconds = tuning.viewBlendSeconds;

        // The camera hangs from a pivot under the rig; a rig built with the camera straight under it gets one.
        var cam = rig.gameObject.GetComponentInChildren<Camera>(true);
        var pivot = cam?.transform.parent;
        if (pivot == null || pivot == t)
        {
            pivot = scene.CreateObject(GameScene.CameraPivotName, t).transform;
            if (cam != null) cam.transform.SetParent(pivot, false);
        }
        pivot.localPosition = Vector3.Zero;
        pivot.localRotation = Quaternion.Identity;
        if (cam != null)
        {
            cam.transform.localPosition = Vector3.Zero;
            cam.transform.localRotation = Quaternion.Identity;
        }
        rig.viewPivot = pivot;

        var views = new SceneObject[CameraTuning.ViewNames.Length];
        for (int i = 0; i < views.Length; i++)
        {
            var v = tuning.views[i];
            var go = scene.CreateObject(CameraTuning.ViewNames[i], t);
            go.transform.localPosition = v.position;
            go.transform.localEulerAngles = v.euler;
            go.AddComponent<CameraView>().fieldOfView = v.fieldOfView;
            go.SetActive(i == 0);
            views[i] = go;
        }
        rig.baseCam = views[0];
        rig.fightCam = views[1];
        rig.diggingCam = views[2];
    }

    // ---- effects ----

    static ParticleEffect Effect(Scene scene, Transform? parent, string name, EffectPresets effects, string preset)
    {
        var go = scene.CreateObject(name, parent);
        var fx = go.AddComponent<ParticleEffect>();
        fx.playOnEnable = false;
        effects.Apply(preset, fx);
        return fx;
    }
}
