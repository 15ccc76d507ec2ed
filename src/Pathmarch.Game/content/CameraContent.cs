using Pathmarch.Engine;
using Pathmarch.Game.Core;
using Pathmarch.Game.Hero;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the game scene's camera rigs and the manager that switches between them: the draw rig is the scene's
/// main camera, on at load; the gameplay rig follows the hero from behind and above and is off until combat.
/// </summary>
/// <remarks>
/// Both cameras are marked main, so whichever rig is on is the one the renderer draws with. Drawing and
/// selection keep the draw camera they were given.
/// </remarks>
public static class CameraContent
{
    public const float GameplayFieldOfView = 57f;

    /// <summary>The manager over the draw rig (<see cref="GameSceneContext.MainCamera"/>) and a new gameplay rig following <paramref name="hero"/>.</summary>
    public static CameraManager Build(GameSceneContext context, HeroCharacterController hero)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(hero);

        var manager = new SceneObject("Camera Manager").AddComponent<CameraManager>();
        manager.cameras.Add(new CameraPack { cameraType = CameraType.DRAW_CAMERA, cameraObject = context.MainCamera.SceneObject });
        manager.cameras.Add(new CameraPack { cameraType = CameraType.GAMEPLAY_CAMERA, cameraObject = GameplayRig(context, hero) });
        return manager;
    }

    private static SceneObject GameplayRig(GameSceneContext context, HeroCharacterController hero)
    {
        // Switched off before anything is added: the rig places itself when it is first switched on.
        var rig = new SceneObject("Gameplay Camera");
        rig.SetActive(false);
        var camera = rig.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = GameplayFieldOfView;
        camera.ClearColor = context.MainCamera.ClearColor;
        rig.AddComponent<CameraFollow>().target = hero.Transform;
        return rig;
    }
}
