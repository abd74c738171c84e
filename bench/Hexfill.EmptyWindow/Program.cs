using System.Globalization;

namespace Hexfill.EmptyWindow;

internal static class Program
{
    /// <summary>
    /// Arguments: an optional window size as WIDTHxHEIGHT (the game's default, 540x960, otherwise), then
    /// optionally --sprite to draw one textured quad in every frame, and --stay to keep the window running
    /// after its first frame.
    /// </summary>
    private static int Main(string[] args)
    {
        var (width, height) = (540, 960);
        var stay = args.Contains("--stay");
        var sprite = args.Contains("--sprite");
        args = [.. args.Where(a => a is not "--stay" and not "--sprite")];

        if (args.Length > 0)
        {
            var parts = args[0].Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out width) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out height))
            {
                Console.Error.WriteLine("usage: Hexfill.EmptyWindow [WIDTHxHEIGHT] [--sprite] [--stay]");
                return 2;
            }
        }

        using var game = new EmptyWindowGame(width, height, stay, sprite);
        game.Run();
        return 0;
    }
}
