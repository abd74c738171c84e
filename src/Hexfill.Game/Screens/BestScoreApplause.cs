/*
 * Builds the overlay that celebrates a new best score and drives it from one Animator. Build
 * assembles the stage (glow, crown, ribbon, score, sparkles) under a CanvasGroup and returns it
 * inactive, with the score label and the sparkle node handed out for the caller to use. Once the
 * object is active, the Animate trigger starts the Applause state, whose callback works out scale,
 * fade and rotation from the state's progress and plays the sound once per run. The state then
 * falls back to Idle, which keeps the overlay invisible.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Screens;

/// <summary>
/// The celebration of a beaten record on the game-over screen. Its animation calls the hooks: the
/// applause sound as the crown lands, and the result panel's return at the end.
/// </summary>
public sealed class BestScoreApplause : MonoBehaviour
{
    public const string AnimateTrigger = "Animate";
    private const float ApplauseSeconds = 3.4f;

    public void playSound() => AudioController.Instance.PlayBestScoreApplauseSound();

    /// <summary>
    /// The panel is looked up by name from the world, not below this object, and nothing happens
    /// when it is not found.
    /// </summary>
    public void ActivateContent() => gameObject.world.FindDeep(GameOver.ContentName)?.SetActive(true);

    public static GameObject Build(RectTransform gameOverScreen, out Text score, out GameObject particles)
    {
        var go = UiKit.Stretch("BestScoreApplause", gameOverScreen);
        var applause = go.AddComponent<BestScoreApplause>();
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        // The overlay covers the game-over screen, so it must let touches through to what lies
        // under it.
        group.blocksRaycasts = false;

        var stage = UiKit.Node("Stage", go.transform, new Vector2(1000, 900), new Vector2(0, 80));
        var glow = UiKit.Picture("Glow", stage.transform, "ui/glow", new Vector2(1100, 1100), Vector2.Zero, new Color(1f, 0.8f, 0.3f, 0.45f));
        UiKit.Picture("Crown", stage.transform, "icons/crown", new Vector2(220, 220), new Vector2(0, 260), UiPalette.Accent);
        var ribbon = UiKit.Node("Ribbon", stage.transform, new Vector2(900, 190), new Vector2(0, 50));
        UiKit.AddImage(ribbon, "ui/ribbon", UiPalette.ButtonWarm, sliced: true);
        var title = UiKit.TagLabel("Title", ribbon.transform, "txtNewBestScore", "New best score!", UiKit.HeadingSize, UiPalette.Title,
            new Vector2(660, 110), new Vector2(0, 12));
        title.bestFit = true;
        score = UiKit.Label("TxtBestScoreApplause", stage.transform, "0", 170f, UiPalette.Title, new Vector2(900, 200), new Vector2(0, -180));

        particles = UiKit.Node("HighScoreParticle", stage.transform, new Vector2(1000, 900), Vector2.Zero);
        for (var i = 0; i < 14; i++)
        {
            // Each sparkle turns about 137.5 degrees on from the last (2.39996 radians), so
            // neighbours in the loop land far apart. The radius cycles through 260, 330, 400 and
            // 470, and the height is squeezed to 0.8 of the width.
            var angle = i * 2.39996f;
            var r = 260f + (i % 4 * 70f);
            UiKit.Picture("Sparkle" + i, particles.transform, "fx/sparkle", new Vector2(54, 54) * (0.7f + (i % 3 * 0.25f)),
                new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r * 0.8f), i % 2 == 0 ? UiPalette.Accent : Color.white);
        }

        // The sparkles twinkle behind the ribbon and the score, in front of the glow.
        particles.transform.SetSiblingIndex(1);
        var stageT = stage.transform;
        var glowT = glow.transform;
        var particlesT = particles.transform;
        // Captured by the Applause callback, so it keeps its value from one frame to the next.
        var soundPlayed = false;
        var animator = go.AddComponent<Animator>();
        animator.controller = new AnimatorController()
            .AddState(new AnimatorState("Idle", 0f, (o, _) => group.alpha = 0f))
            .AddState(new AnimatorState("Applause", ApplauseSeconds, (o, t) =>
            {
                // t is the state's progress from 0 to 1; the timings below are in seconds.
                var secs = t * ApplauseSeconds;
                var pop = MathF.Min(1f, secs / 0.45f);
                // Grows quickly, then eases: 0.4 at the start, about 0.74 halfway through the pop,
                // and exactly 1 at its end, so there is no jump when the fixed 1 takes over.
                var s = pop < 1f ? 0.4f + (0.75f * pop) - (0.15f * pop * pop) : 1f;
                stageT.localScale = new Vector3(s, s, 1f);
                // Fades in over the first 0.25 s, holds, and fades out from 3.05 s to reach 0 at
                // 3.4 s, which matches the alpha Idle sets.
                group.alpha = secs < 0.25f ? secs / 0.25f : secs > ApplauseSeconds - 0.35f ? (ApplauseSeconds - secs) / 0.35f : 1f;
                glowT.localEulerAngles = new Vector3(0, 0, secs * 25f);
                particlesT.localEulerAngles = new Vector3(0, 0, -secs * 12f);
                var twinkle = 1f + (0.08f * MathF.Sin(secs * 9f));
                particlesT.localScale = new Vector3(twinkle, twinkle, 1f);
                if (t <= 0f)
                {
                    // Arms the sound again at the start of a run; without this a second
                    // celebration would be silent.
                    soundPlayed = false;
                }
                else if (!soundPlayed && secs >= 0.45f)
                {
                    soundPlayed = true;
                    applause.playSound();
                }
            }, next: "Idle"))
            .AddTransition("*", AnimateTrigger, "Applause");
        animator.controller.defaultState = "Idle";
        go.SetActive(false);
        return go;
    }
}
