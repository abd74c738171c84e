using System.Globalization;
using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Game.Board;

/// <summary>The points popup shown where a piece cleared lines, coloured like the piece.</summary>
public sealed class ScoreAnimator : MonoBehaviour
{
    public Text? txtAnimatingScore;
    public Animator? scoereAnim;

    public void Animate(int score, string spriteTag)
    {
        var cam = world.camera;
        var p = cam.ScreenToWorldPoint(world.eventSystem.pointerPosition);
        transform.position = new Vector3(p.X, p.Y + 1f, 0f);
        if (txtAnimatingScore is not null)
        {
            txtAnimatingScore.text = "+" + score.ToString(CultureInfo.InvariantCulture);
            txtAnimatingScore.color = GetColor(spriteTag);
        }

        scoereAnim?.SetTrigger("Animate");
    }

    /// <summary>The popup colour of a piece's sprite tag; white for any other tag.</summary>
    public static Color GetColor(string spriteTag) => spriteTag switch
    {
        "b1" => Rgb(47, 179, 226),
        "b2" => Rgb(47, 95, 226),
        "b3" => Rgb(255, 40, 60),
        "b4" => Rgb(78, 211, 31),
        "b5" => Rgb(211, 194, 31),
        "b6" => Rgb(168, 31, 211),
        _ => Rgb(255, 255, 255),
    };

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
