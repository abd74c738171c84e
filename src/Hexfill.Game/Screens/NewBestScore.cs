using Hexfill.Engine;
using Hexfill.Game.Presentation.Audio;

namespace Hexfill.Game.Screens;

/// <summary>Sound hook of the new-best-score banner's animation.</summary>
public sealed class NewBestScore : MonoBehaviour
{
    public void playSound() => AudioController.Instance.PlayNewBestScore();
}
