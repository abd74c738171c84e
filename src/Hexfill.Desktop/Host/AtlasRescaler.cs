using System.Diagnostics;
using Hexfill.Desktop.Art;
using Hexfill.Desktop.Host.Startup;
using Hexfill.Desktop.Rendering;
using Hexfill.Engine.Ports;
using Microsoft.Xna.Framework.Graphics;

namespace Hexfill.Desktop.Host;

/// <summary>
/// Keeps the atlas fitting the window and the theme shown. After a resize settles, or at once when the
/// theme changes, it packs the art on a worker and swaps it in when ready. A theme's cells and logo are
/// only in that theme's atlas: while a new theme's atlas is made, the window keeps its last picture
/// instead of drawing the new theme without its art.
/// </summary>
internal sealed class AtlasRescaler
{
    private const double AtlasSettleSeconds = 0.3;

    // The most a new theme's picture waits for its art; past it the frame is drawn, what is missing left out.
    private const double MaxHoldSeconds = 2.0;

    private readonly Func<float, AtlasSelection, Task<AtlasImage>> build;
    private readonly Func<ThemeArt> themes;
    private readonly Func<double> seconds;
    private Task<AtlasImage>? pending;
    private (float scale, string selection) pendingFor;
    private (float scale, string selection)? failedFor;
    private float wantedAtlasScale;
    private double atlasWantedSince = -1;
    private string shownTheme = "";
    private AtlasSelection? wantedSelection;
    private double holdingSince = -1;

    /// <param name="clock">The time since the start.</param>
    public AtlasRescaler(StartupWork startup, Stopwatch clock, ILog log)
        : this((scale, selection) => startup.StartAtlas(scale, selection, log), () => startup.Themes, () => clock.Elapsed.TotalSeconds)
    {
    }

    /// <param name="build">Starts packing the art at a scale for a selection, off the calling thread.</param>
    /// <param name="themes">Which sprites follow the theme (asked for once, when first needed).</param>
    /// <param name="seconds">The time since the start, in seconds.</param>
    internal AtlasRescaler(Func<float, AtlasSelection, Task<AtlasImage>> build, Func<ThemeArt> themes, Func<double> seconds)
    {
        this.build = build;
        this.themes = themes;
        this.seconds = seconds;
    }

    /// <summary>The interface is now this many pixels high for a layout this many units high: the art is wanted at its scale.</summary>
    public void Want(int interfaceHeight, float referenceHeight)
    {
        wantedAtlasScale = SvgAtlasBuilder.ScaleFor(interfaceHeight, referenceHeight);
        atlasWantedSince = seconds();
    }

    /// <summary>The theme the game shows now (its stored name). A change starts that theme's atlas at once.</summary>
    public void Show(string theme, SceneRenderer renderer) => Show(theme, Shown(renderer));

    /// <inheritdoc cref="HoldsFrame(IShownAtlas)"/>
    public bool HoldsFrame(SceneRenderer renderer) => HoldsFrame(Shown(renderer));

    /// <summary>Once a frame: swaps in an atlas that is ready, and starts one when the scale or the theme wants it.</summary>
    public void SwapWhenReady(SceneRenderer renderer, GraphicsDevice device) => SwapWhenReady(Shown(renderer, device));

    internal void Show(string theme, IShownAtlas shown)
    {
        if (wantedSelection is not null && theme == shownTheme)
        {
            return;
        }

        shownTheme = theme;
        wantedSelection = themes().For(theme);
        StartWhenWanted(shown);
    }

    /// <summary>
    /// Whether the frame should not be drawn: the theme shown has art the atlas on the GPU lacks, its
    /// atlas is being made, and it has not been waited for too long already.
    /// </summary>
    internal bool HoldsFrame(IShownAtlas shown)
    {
        if (wantedSelection is null || shown.Selection.Name == wantedSelection.Name || pending is null)
        {
            holdingSince = -1;
            return false;
        }

        var now = seconds();
        if (holdingSince < 0)
        {
            holdingSince = now;
        }

        return now - holdingSince < MaxHoldSeconds;
    }

    internal void SwapWhenReady(IShownAtlas shown)
    {
        if (pending is { IsCompleted: true } done)
        {
            pending = null;
            if (!done.IsCompletedSuccessfully)
            {
                // Not tried again for the same art: the atlas kept draws what it has.
                failedFor = pendingFor;
            }
            else if (done.Result.Selection.Name == (wantedSelection ?? shown.Selection).Name
                && (Math.Abs(done.Result.Scale - wantedAtlasScale) < 1e-4f || shown.Selection.Name != done.Result.Selection.Name))
            {
                // The theme wanted, at the scale wanted (or at any scale, when the atlas shown lacks the theme).
                shown.Replace(done.Result);
            }
        }

        StartWhenWanted(shown);
    }

    private void StartWhenWanted(IShownAtlas atlas)
    {
        if (pending is not null)
        {
            return;
        }

        var selection = wantedSelection ?? atlas.Selection;
        var themeChanged = selection.Name != atlas.Selection.Name;
        var scaleSettled = seconds() - atlasWantedSince >= AtlasSettleSeconds;
        var rescale = Math.Abs(atlas.Scale - wantedAtlasScale) > 1e-4f && scaleSettled;
        if (!themeChanged && !rescale)
        {
            return;
        }

        // A new theme during a resize is packed at the scale shown; the resize follows once it settles.
        var scale = rescale || (themeChanged && scaleSettled) ? wantedAtlasScale : atlas.Scale;
        if (failedFor == (scale, selection.Name))
        {
            return;
        }

        pendingFor = (scale, selection.Name);
        pending = build(scale, selection);
    }

    private RendererAtlas? rendererAtlas;

    // One adapter for the window's renderer, made once: nothing is allocated per frame.
    private RendererAtlas Shown(SceneRenderer renderer, GraphicsDevice? device = null)
    {
        if (rendererAtlas is null || !ReferenceEquals(rendererAtlas.Renderer, renderer))
        {
            rendererAtlas = new RendererAtlas(renderer);
        }

        rendererAtlas.Device = device ?? rendererAtlas.Device;
        return rendererAtlas;
    }

    private sealed class RendererAtlas(SceneRenderer renderer) : IShownAtlas
    {
        public SceneRenderer Renderer { get; } = renderer;
        public GraphicsDevice? Device { get; set; }
        public float Scale => Renderer.Atlas.Scale;
        public AtlasSelection Selection => Renderer.Atlas.Selection;

        public void Replace(AtlasImage next) =>
            Renderer.ReplaceAtlas(new SpriteAtlas(Device ?? throw new InvalidOperationException("No device to upload the atlas to."), next));
    }
}

/// <summary>The atlas on the screen, as the rescaler sees it.</summary>
internal interface IShownAtlas
{
    float Scale { get; }
    AtlasSelection Selection { get; }

    /// <summary>Puts <paramref name="next"/> on the GPU in place of the atlas shown.</summary>
    void Replace(AtlasImage next);
}
