using Inkblade.Engine.Core;
using Inkblade.Engine.Input;
using Inkblade.Engine.Physics;
using Inkblade.Game.Debugging;

namespace Inkblade.Game.Core;

/// <summary>
/// Brings the game up when the main scene loads: frame rate, debug panel, the core managers from their
/// templates; saves the store on quit and on low memory; Q, W, E, R force the time scale for testing.
/// </summary>
public sealed class ApplicationManager : Component
{
    public List<CoreManagerType> _preloadedCoreManagers = new();
    public List<CoreManagerType> _postLoadedCoreManagers = new();

    private readonly Dictionary<CoreManagerType, Node?> _loadedManagers = new();
    private Action? _onLowMemory, _onQuit;

    public IReadOnlyDictionary<CoreManagerType, Node?> LoadedManagers => _loadedManagers;

    protected override void Awake()
    {
        Loop.Application.TargetFrameRate = 60;
        if (Loop.Physics.Layers.Problem is not null)
        {
            // Every collision and query goes by layer: with only "Default" no level plays as made.
            Log.Error("the game cannot start: the physics layer table cannot be used (see the warning above)");
            Loop.Application.Quit(1);
        }
        DebugOptionsPanel.Initialize();
        CreateManagers(_preloadedCoreManagers);
        CreateManagers(_postLoadedCoreManagers);
        CustomUI.PauseMenu.Create();
        _onLowMemory = OnLowMemory;
        _onQuit = CustomPrefs.Save;
        Loop.Application.LowMemory += _onLowMemory;
        Loop.Application.Quitting += _onQuit;
    }

    private void CreateManagers(List<CoreManagerType> types)
    {
        var storage = ResourceManager.Instance.Storage;
        foreach (var type in types)
        {
            var template = storage.GetTemplateByType(type);
            var node = ObjectCreator.CreateObject(template, null, false, false);
            if (node is not null && !Carries(node, type))
            {
                Log.Error($"-----[ERROR] the core manager template \"{template!.Path}\" has no {type} component");
                EngineObject.Destroy(node);
                node = null;
            }
            _loadedManagers[type] = node;
            if (node is not null || Loop.Application.IsQuitRequested) continue;
            // Without one of its core managers the game would open on a level nobody can play; stop instead.
            Log.Error(template is null
                ? $"the game cannot start: no template for the core manager {type} (Resources/ResourceStorage.json, coreManagersList)"
                : $"the game cannot start: the core manager {type} could not be made from \"{template.Path}\" (see the error above)");
            Loop.Application.Quit(1);
        }
    }

    // A core manager's template must hold the manager it is listed for (the type is named as its class).
    private static bool Carries(Node node, CoreManagerType type)
    {
        var name = type.ToString();
        foreach (var c in node.GetComponentsInChildren<Component>(includeInactive: true))
            if (c.GetType().Name == name) return true;
        return false;
    }

    protected override void Update()
    {
        // Testers' keys: a player pressing Q must not freeze the game.
        if (!CustomDebug.Enable) return;
        var time = Time;
        if (Loop.Input.GetKey(Key.Q)) time.TimeScale = 0.05f;
        else if (Loop.Input.GetKey(Key.W)) time.TimeScale = 0.2f;
        else if (Loop.Input.GetKey(Key.E)) time.TimeScale = 0.5f;
        else if (Loop.Input.GetKey(Key.R)) time.TimeScale = 1f;
    }

    private static void OnLowMemory()
    {
        Log.Error("-----[WARNING] Low memory!!!!");
        // Nothing of ours caches unused assets; the collector frees what no live object holds.
        GC.Collect();
        CustomPrefs.Save();
    }

    protected override void OnDestroy()
    {
        if (_onLowMemory is not null) Loop.Application.LowMemory -= _onLowMemory;
        if (_onQuit is not null) Loop.Application.Quitting -= _onQuit;
    }
}
