using System.Globalization;
using Hexfill.Engine;

namespace Hexfill.Game.Screens;

/// <summary>
/// The rating row: ten half-star images, named "img-star-" and their index. Touching half-star i fills
/// halves 0 to i and rates (i + 1) / 2 stars; touching a filled half empties the halves after it.
/// Each right half is also a button, so the menu focus can step over the five whole stars.
/// </summary>
public sealed class SelectRatingStars : MonoBehaviour, IPointerDownHandler
{
    public const string StarNamePrefix = "img-star-";

    public ReviewAppScreen? reviewAppScreen;
    public Sprite? emptyLeftStarSprite;
    public Sprite? emptyRightStarSprite;
    public Sprite? filledLeftStarSprite;
    public Sprite? filledRightStarSprite;
    public List<Image> allStars = [];

    // The row reacts to the press only; its drags do nothing.
    public void OnPointerDown(PointerEventData eventData) => OnStarSelected(eventData);

    public void OnStarSelected(PointerEventData eventData)
    {
        var hit = world.eventSystem.Raycast(eventData.worldPosition);
        if (hit is null || !hit.name.Contains("img-star", StringComparison.Ordinal))
        {
            return;
        }

        var index = int.TryParse(hit.name.Replace(StarNamePrefix, "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture,
            out var parsed) ? parsed : -1;
        if (index >= 0)
        {
            ProcessStar(index);
        }
    }

    public void ProcessStar(int starIndex)
    {
        if (starIndex >= allStars.Count)
        {
            return;
        }

        if (allStars[starIndex].sprite?.name.Contains("empty", StringComparison.Ordinal) == true)
        {
            Fill(starIndex);
        }
        else
        {
            Empty(starIndex);
        }
    }

    /// <summary>Rates up to half-star i exactly: halves 0 to i filled, the rest empty.</summary>
    public void Choose(int starIndex)
    {
        if (starIndex < 0 || starIndex >= allStars.Count)
        {
            return;
        }

        Fill(starIndex);
        Empty(starIndex);
    }

    public void Fill(int starIndex)
    {
        for (var k = 0; k <= starIndex; k++)
        {
            allStars[k].sprite = k % 2 == 0 ? filledLeftStarSprite : filledRightStarSprite;
        }

        SetRating(starIndex);
    }

    public void Empty(int starIndex)
    {
        for (var k = allStars.Count - 1; k > starIndex; k--)
        {
            allStars[k].sprite = k % 2 == 0 ? emptyLeftStarSprite : emptyRightStarSprite;
        }

        SetRating(starIndex);
    }

    private void SetRating(int starIndex)
    {
        if (reviewAppScreen is not null)
        {
            reviewAppScreen.currentRating = (starIndex + 1) * 0.5f;
            reviewAppScreen.RefreshSubmit();
        }
    }
}
