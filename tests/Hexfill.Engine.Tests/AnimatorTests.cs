/*
 * Exercises the animator state machine with a five-part controller that logs each pose it is asked
 * for. The tests step a world by chosen amounts of time, then compare the current state, the
 * logged poses and the states announced through StateEntered. One test covers triggers and clip
 * ends, the other which clock drives the clips.
 */
namespace Hexfill.Engine.Tests;

public class AnimatorTests
{
    private static (World world, Animator animator, List<string> poses) Make()
    {
        var world = TestWorld.Create();
        var poses = new List<string>();
        // The log holds the state and its clip progress from 0 to 1, not seconds, rounded to two
        // decimals.
        void Pose(string state, float t) => poses.Add($"{state}:{t:0.##}");
        var controller = new AnimatorController()
            .AddState(new AnimatorState("Idle", 1f, (_, t) => Pose("Idle", t), loop: true))
            .AddState(new AnimatorState("Show", 0.5f, (_, t) => Pose("Show", t), next: "Shown"))
            .AddState(new AnimatorState("Shown", 0f))
            .AddState(new AnimatorState("Hide", 0.25f, (_, t) => Pose("Hide", t)))
            .AddTransition("Idle", "show", "Show")
            .AddTransition("*", "hide", "Hide");
        var animator = new GameObject("Panel", world).AddComponent<Animator>();
        animator.controller = controller;
        return (world, animator, poses);
    }

    [Fact]
    public void Triggers_move_between_states_and_clips_move_on_when_they_end()
    {
        var (world, animator, poses) = Make();
        var entered = new List<string>();
        // Subscribed before the first step, yet the list checked at the end has no Idle: the
        // starting state is not announced here.
        animator.StateEntered += entered.Add;
        world.Step(TestWorld.Frame);
        Assert.Equal("Idle", animator.currentStateName);

        animator.SetTrigger("show");
        // Show lasts 0.5 s, so a step of 0.25 s poses it at 0 on entry and then at 0.25 / 0.5 =
        // 0.5.
        world.Step(0.25f);
        Assert.Equal("Show", animator.currentStateName);
        Assert.Contains("Show:0", poses);
        Assert.Contains("Show:0.5", poses);

        // That makes 0.55 s in all: the clip still gets its final pose at 1 before its next state
        // takes over.
        world.Step(0.3f);
        Assert.Equal("Shown", animator.currentStateName);
        Assert.Contains("Show:1", poses);

        // "show" applies only from Idle: it waits, while "hide" applies anywhere.
        animator.SetTrigger("show");
        world.Step(TestWorld.Frame);
        Assert.Equal("Shown", animator.currentStateName);
        Assert.True(animator.HasTrigger("show"));
        animator.SetTrigger("hide");
        world.Step(TestWorld.Frame);
        Assert.Equal("Hide", animator.currentStateName);
        Assert.Equal(["Show", "Shown", "Hide"], entered);

        // A clip without a next state holds its last pose.
        world.Frames(30);
        Assert.Equal("Hide", animator.currentStateName);
        Assert.Equal("Hide:1", poses[^1]);
    }

    [Fact]
    public void A_real_time_animator_plays_on_while_the_game_clock_stops()
    {
        var (world, animator, _) = Make();
        world.timeScale = 0f;
        world.Step(TestWorld.Frame);
        animator.Play("Show");
        // Enough frames to outlast the half-second clip if the stopped clock were ignored.
        world.Frames(60);
        Assert.Equal("Show", animator.currentStateName);

        animator.useUnscaledTime = true;
        world.Frames(31);
        Assert.Equal("Shown", animator.currentStateName);
    }
}
