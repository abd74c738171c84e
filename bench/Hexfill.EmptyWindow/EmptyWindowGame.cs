using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hexfill.EmptyWindow;

/// <summary>
/// The floor of the stack the game stands on: a MonoGame window set up as the game's (same size, vsync,
/// variable step) that clears once, shows that frame, says when, and exits; or, told to stay, goes on
/// clearing and showing frames in MonoGame's default loop until it is closed. With a sprite it also draws
/// one textured quad through MonoGame's sprite batch every frame: the least a window that shows any art
/// pays (under a software GL driver, its shader compiler).
/// </summary>
public sealed class EmptyWindowGame : Game
{
    private readonly bool stay;
    private readonly bool sprite;
    private bool shown;
    private SpriteBatch? batch;
    private Texture2D? texture;

    public EmptyWindowGame(int width, int height, bool stay = false, bool sprite = false)
    {
        this.stay = stay;
        this.sprite = sprite;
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
        if (sprite)
        {
            if (batch is null || texture is null)
            {
                batch = new SpriteBatch(GraphicsDevice);
                texture = new Texture2D(GraphicsDevice, 64, 64);
                var white = new Color[64 * 64];
                Array.Fill(white, Color.White);
                texture.SetData(white);
            }

            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            batch.Draw(texture, new Rectangle(10, 10, 300, 300), new Color(120, 160, 255));
            batch.End();
        }

        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        batch?.Dispose();
        texture?.Dispose();
        base.UnloadContent();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!shown)
        {
            shown = true;
            // Told the way the game tells it, so neither pays more for saying it.
            Console.WriteLine($"first frame after {Hexfill.Desktop.Host.ProcessAge.Now().TotalMilliseconds:0} ms");
            if (!stay)
            {
                Exit();
            }
        }
    }
}
