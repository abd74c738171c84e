using Hexfill.Engine;
using Hexfill.Game.Presentation.Tween;
using MainBlock = Hexfill.Game.Board.Block;

namespace Hexfill.Game.Pieces.Tutorial;

/// <summary>
/// A tutorial board cell: the main game's cell, whose state and clearing it uses as they are, and a
/// sparkle shown once the cleared content has faded.
/// </summary>
public sealed class Block : MonoBehaviour
{
    private const float ContentFadeSeconds = 0.3f;

    public MainBlock? block;
    public GameObject? clearParticle;

    private readonly Action showClearParticle;

    public Block()
    {
        showClearParticle = ShowClearParticle;
    }

    protected override void Awake() => block ??= GetComponent<MainBlock>();

    public void Clear()
    {
        block?.Clear();
        Invoke(showClearParticle, ContentFadeSeconds);
    }

    private void ShowClearParticle()
    {
        if (clearParticle is null)
        {
            return;
        }

        var particle = clearParticle;
        particle.SetActive(true);
        particle.transform.localScale = System.Numerics.Vector3.One * 0.6f;
        particle.transform.LocalScale(System.Numerics.Vector3.One * 1.3f, 0.45f);
        if (particle.GetComponent<Image>() is { } image)
        {
            image.color = new Color(image.color.r, image.color.g, image.color.b, 1f);
            image.SetAlpha(0f, 0.45f).OnComplete(() => particle.SetActive(false));
        }
    }
}
