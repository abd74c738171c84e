using System.Globalization;
using Hexfill.Desktop.Host.Input;
using Hexfill.Desktop.Host.Startup;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.Platform;

namespace Hexfill.Desktop.Host;

/// <summary>
/// A kept round watched from inside the running game. Between frames the window switches to a second
/// world made for it, and back to the player's own when it ends; the player's world waits meanwhile.
/// </summary>
internal sealed class RoundWatch
{
    private readonly StartupWork startup;
    private readonly InputMapper input;
    private readonly ILog log;

    // While a kept round is watched, the world drawn is a second one made for it; the player's own waits here.
    private World? ownWorld;
    private long pendingWatch;
    private volatile bool watchEnding;

    public RoundWatch(StartupWork startup, InputMapper input, ILog log)
    {
        this.startup = startup;
        this.input = input;
        this.log = log;
    }

    /// <summary>Lets the player's world ask for a kept round to be watched, from the next frame on.</summary>
    public void Connect(World own) => GameServices.Of(own).watchRound = id => pendingWatch = id;

    /// <summary>
    /// Between frames: the world to draw from now on, which is <paramref name="world"/> unless a watch
    /// began or ended; the one returned is current.
    /// </summary>
    public World Switch(World world, StartedScene started, ScreenFit fit)
    {
        if (watchEnding)
        {
            world = End(world, fit);
        }

        if (pendingWatch > 0)
        {
            var id = pendingWatch;
            pendingWatch = 0;
            input.CancelPress(world);
            var watch = startup.MakeWatchWorld(id, started, fit, () => watchEnding = true, log);
            if (watch is not null)
            {
                log.Log("Watching round " + id.ToString(CultureInfo.InvariantCulture));
                ownWorld = world;
                world = watch;
            }

            world.MakeCurrent();
        }

        return world;
    }

    /// <summary>Ends a watch (as the window closes, say): the player's world, current again; <paramref name="world"/> when none was watched.</summary>
    public World End(World world, ScreenFit fit)
    {
        watchEnding = false;
        if (ownWorld is null)
        {
            return world;
        }

        // The watched world goes whole: its sounds stop, its reader thread ends; it wrote nothing.
        input.CancelPress(world);
        foreach (var root in world.rootObjects.ToList())
        {
            world.DestroyImmediate(root);
        }

        (GameServices.Of(world).roundRecords as IDisposable)?.Dispose();
        world = ownWorld;
        ownWorld = null;
        world.MakeCurrent();
        world.camera.SetScreen(fit.Width, fit.Height);
        log.Log("Watching ended");
        return world;
    }
}
