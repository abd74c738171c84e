using System.Diagnostics;
using Hexfill.Desktop.Art;
using Hexfill.Desktop.Host.Startup;
using Hexfill.Desktop.Rendering;
using Hexfill.Engine.Ports;
using Microsoft.Xna.Framework.Graphics;

namespace Hexfill.Desktop.Host;

/// <summary>After a resize settles, rasterises the art for the new scale off the main thread and swaps it in.</summary>
internal sealed class AtlasRescaler
{
    private const double AtlasSettleSeconds = 0.3;

    private readonly StartupWork startup;
    private readonly Stopwatch clock;
    private readonly ILog log;
    private Task<AtlasImage>? pendingAtlas;
    private float wantedAtlasScale;
    private double atlasWantedSince = -1;

    /// <param name="clock">The time since the start.</param>
    public AtlasRescaler(StartupWork startup, Stopwatch clock, ILog log)
    {
        this.startup = startup;
        this.clock = clock;
        this.log = log;
    }

    /// <summary>The interface is now this many pixels high for a layout this many units high: the art is wanted at its scale.</summary>
    public void Want(int interfaceHeight, float referenceHeight)
    {
        wantedAtlasScale = SvgAtlasBuilder.ScaleFor(interfaceHeight, referenceHeight);
        atlasWantedSince = clock.Elapsed.TotalSeconds;
    }

    /// <summary>Once a frame: swaps in an atlas that is ready, and starts one when the scale has been wanted long enough.</summary>
    public void SwapWhenReady(SceneRenderer renderer, GraphicsDevice device)
    {
        if (pendingAtlas is { IsCompleted: true } done)
        {
            pendingAtlas = null;
            if (done.IsCompletedSuccessfully && Math.Abs(done.Result.Scale - wantedAtlasScale) < 1e-4f)
            {
                renderer.ReplaceAtlas(new SpriteAtlas(device, done.Result));
            }
        }

        if (pendingAtlas is null && Math.Abs(renderer.Atlas.Scale - wantedAtlasScale) > 1e-4f
            && clock.Elapsed.TotalSeconds - atlasWantedSince >= AtlasSettleSeconds)
        {
            pendingAtlas = startup.StartAtlas(wantedAtlasScale, log);
        }
    }
}
