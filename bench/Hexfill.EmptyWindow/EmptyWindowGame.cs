using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hexfill.EmptyWindow;

/// <summary>
/// The floor of the stack the game stands on: a MonoGame window set up as the game's (same size, vsync,
/// variable step) that clears once, shows that frame, says when, and exits; or, told to stay, goes on
/// clearing and showing frames in MonoGame's default loop until it is closed.
/// </summary>
public sealed class EmptyWindowGame : Game
{
    private readonly bool stay;
    private bool shown;

    public EmptyWindowGame(int width, int height, bool stay = false)
    {
        this.stay = stay;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
        };
        // Timing its first frame, it is set up as the game is; staying, it runs MonoGame's default loop of
        // 60 fixed steps a second, which paces it where there is no vertical retrace to wait for (Xvfb).
        IsFixedTimeStep = stay;
        Window.Title = "Hexfill";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(12, 18, 40));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!shown)
        {
            shown = true;
            Console.WriteLine($"first frame after {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms");
            if (!stay)
            {
                Exit();
            }
        }
    }
}
