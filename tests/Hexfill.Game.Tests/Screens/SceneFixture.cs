using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Screens;

/// <summary>The whole scene, built as the game builds it, on the home screen after the first frame.</summary>
internal sealed class SceneFixture
{
    /// <param name="tutorialDone">Most tests start rounds straight away, so the first-round tutorial is marked done.</param>
    /// <param name="wrapResources">Stands between the game and its authored data, to change a settings record.</param>
    /// <param name="textMeasurer">Measures text as the real fonts would, where a test looks at sizes.</param>
    public SceneFixture(IKeyValueStore? store = null, bool tutorialDone = true, Func<IResourceLoader, IResourceLoader>? wrapResources = null,
        ITextMeasurer? textMeasurer = null)
    {
        h = new GameHarness(new HarnessOptions { app = app, store = store, wrapResources = wrapResources, textMeasurer = textMeasurer });
        if (tutorialDone)
        {
            h.store.SetInt(StoredKeys.TutorialShown, 1);
        }

        GameScene.Build(h.world);
        h.Frame();
    }

    public GameHarness h { get; }

    public QuitRecorder app { get; } = new();

    public UIController ui => UIController.Instance;

    public GamePlayUI round => GamePlayUI.Instance;

    /// <summary>The game's exceptions caught by the frame loop; a clean run has none.</summary>
    public IEnumerable<string> Exceptions => h.Log.Where(l => l.StartsWith("Exception", StringComparison.Ordinal));

    /// <summary>An object by a path whose first name is looked up anywhere in the scene ("HomeScreen/Modes/BtnPlay").</summary>
    public GameObject Get(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = h.Get(slash < 0 ? path : path[..slash]);
        return slash < 0 ? first : first.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException($"No object at \"{path}\".");
    }

    /// <summary>Clicks the button at the path through the pointer; true when it was hit.</summary>
    public bool Click(string path)
    {
        var button = Get(path).GetComponent<Button>() ?? throw new InvalidOperationException($"\"{path}\" has no button.");
        return h.ClickButton(button);
    }

    /// <summary>Waits past the touch gate and any closing animation.</summary>
    public void Settle() => h.Advance(0.4f);
}
