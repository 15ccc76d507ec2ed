using System.Collections;
using Pathmarch.Engine;

namespace Pathmarch.Game.Boot;

/// <summary>
/// The services object: made from the "Services Manager" template before the first scene loads and kept for
/// the whole run. In the boot scene it loads the game scene in the background, drives the loading bar and lets
/// the game scene replace the boot scene once it is built. It also owns the out-of-space popup.
/// </summary>
public sealed class ServicesManager : Behaviour
{
    public const string TemplateName = "Services Manager";
    public const int BootSceneIndex = 0;
    public const int GameSceneIndex = 1;

    /// <summary>The load holds its progress here until activation is allowed.</summary>
    public const float HeldLoadProgress = 0.9f;

    private static ServicesManager? _singleton;
    private static ServicesManager? servicesTemplate;

    public SceneObject? outOfSpacePopup;

    public SceneLoad? sceneLoading;

    /// <summary>The live services object; null before it was created.</summary>
    public static ServicesManager get => _singleton!;

    /// <summary>The services template, looked up once per run under its resource name.</summary>
    public static ServicesManager? ServicesTemplate
    {
        get
        {
            if (!servicesTemplate.Exists())
            {
                servicesTemplate = Resources.Load<ServicesManager>(TemplateName);
            }

            return servicesTemplate;
        }
    }

    /// <summary>
    /// Creates the services object unless the loaded scenes hold one already; registered to run just before
    /// the first scene load of a run.
    /// </summary>
    internal static void Initialize()
    {
        _singleton = World.Current.FindFirst<ServicesManager>();
        if (_singleton.Exists())
        {
            return;
        }

        var template = ServicesTemplate ?? throw new InvalidOperationException($"The '{TemplateName}' template is not registered.");
        var copy = SceneObject.Instantiate(template);
        copy.SceneObject.Name = template.SceneObject.Name;
        _singleton = copy;
        SceneManager.KeepAcrossLoads(copy.SceneObject);
    }

    /// <summary>Shows the popup that tells the player the device has no free storage left.</summary>
    public void ShowOutOfSpacePopup()
    {
        if (outOfSpacePopup.Exists())
        {
            outOfSpacePopup.SetActive(true);
        }
    }

    /// <summary>Gives the other services a frame to come up.</summary>
    public IEnumerator WaitForServicesToLoad()
    {
        yield return null;
    }

    protected override void OnCreate() => _singleton = this;

    protected override void OnStart()
    {
        if (SceneManager.ActiveScene.BuildIndex != BootSceneIndex)
        {
            return;
        }

        sceneLoading = SceneManager.LoadSceneAsync(GameSceneIndex);
        sceneLoading.AllowActivation = false;
        StartRoutine(StartSceneWhenLoaded());
    }

    private IEnumerator StartSceneWhenLoaded()
    {
        var bar = World.Current.FindFirst<LoadingBar>()
            ?? throw new InvalidOperationException("The boot scene has no loading bar.");
        bar.SetProgress(0.6f);
        yield return WaitForServicesToLoad();
        bar.SetProgress(0.8f);
        var load = sceneLoading!;
        while (load.Progress < HeldLoadProgress)
        {
            bar.SetProgress(load.Progress);
            yield return null;
        }

        bar.SetProgress(1f);
        load.AllowActivation = true;
    }
}
