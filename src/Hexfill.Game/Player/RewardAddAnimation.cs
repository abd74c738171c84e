using System.Collections;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Player;

/// <summary>
/// A burst of gem icons that fly one after the other to a world point, each arrival a light pulse;
/// the object removes itself once the last gem has landed.
/// </summary>
public sealed class RewardAddAnimation : MonoBehaviour
{
    public const string TemplateName = "RewardAnimation";
    private const int FlyingGems = 10;

    public List<RectTransform> allElements = [];
    public Vector3 elementMovePosition;

    public void PlayAddRewardAnimation(float delay) => StartCoroutine(AddRewardSequence(delay));

    public void PlayGemsBalanceUpdateAnimation(Vector3 toPosition, float delay)
    {
        elementMovePosition = toPosition;
        PlayAddRewardAnimation(delay);
    }

    public void DestroyAnim() => Destroy(gameObject);

    private IEnumerator AddRewardSequence(float delay)
    {
        yield return new WaitForSeconds(delay);
        for (var i = 0; i < FlyingGems && i < allElements.Count; i++)
        {
            allElements[i].Position(elementMovePosition, 0.5f).OnComplete(LightPulse);
            yield return new WaitForSeconds(0.05f);
            LightPulse();
        }

        Invoke(DestroyAnim, 0.5f);
    }

    private static void LightPulse()
    {
        if (ProfileManager.Instance.isVibrationEnabled)
        {
            HapticFeedbackGenerator.Haptic(FeedbackType.LightImpact, false);
        }
    }

    /// <summary>Builds the "RewardAnimation" template: twelve gems scattered in a loose burst.</summary>
    public static GameObject CreateTemplate(RectTransform? parent)
    {
        var root = new GameObject(TemplateName, parent?.gameObject.world, parent);
        root.transform.sizeDelta = new Vector2(260, 260);
        var anim = root.AddComponent<RewardAddAnimation>();
        var gem = Resources.LoadSprite("icons/gem");
        for (var i = 0; i < 12; i++)
        {
            // A golden-angle spiral spreads the gems evenly without looking like a ring.
            var angle = i * 2.39996f;
            var radius = 18f + (7f * i);
            var go = new GameObject("Gem" + i, root.world, root.transform);
            var t = go.transform;
            t.sizeDelta = new Vector2(52, 52) * (1f - (i * 0.025f));
            t.anchoredPosition = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
            t.localEulerAngles = new Vector3(0, 0, (i * 37 % 40) - 20);
            var img = go.AddComponent<Image>();
            img.sprite = gem;
            img.raycastTarget = false;
            img.preserveAspect = true;
            anim.allElements.Add(t);
        }

        return root;
    }
}
