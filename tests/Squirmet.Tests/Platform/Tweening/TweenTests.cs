/*
 * Drives tweens frame by frame on a headless host and checks what their callbacks and the scene
 * objects show afterwards. Tests that need a scene call Setup for a host and owner of their own,
 * start tweens, then advance the clock with Step or Run. Callbacks write into local lists and
 * flags, which are asserted once the frames have run. The first three tests need no host, since
 * they call the easing functions directly.
 */
using System.Numerics;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Tweening;

namespace Squirmet.Tests.Platform.Tweening;

public class TweenTests
{
    /// <summary>
    /// A new host for each call starts the clock at zero, which the absolute times expected by the
    /// tests rely on.
    /// </summary>
    private static (HeadlessHost host, SceneObject owner) Setup()
    {
        var host = new HeadlessHost();
        return (host, host.scene.CreateObject("Owner"));
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.EaseOutExpo)]
    [InlineData(Ease.EaseOutElastic)]
    [InlineData(Ease.EaseOutBack)]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Both ends are compared without tolerance. The plain formula 1 - 2^(-10t) gives about
        // 0.99902 at t = 1, so a curve like that must return its end value explicitly.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    /// <summary>
    /// The exponential rows follow 1 - 2^(-10t): t = 0.1 gives 1 - 2^-1 = 0.5. Results are compared
    /// to four decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.EaseOutExpo, 0.5f, 0.96875f)]          // 1 - 2^-5
    [InlineData(Ease.EaseOutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.EaseOutElastic, 0.15f, 1.353553f)]     // 2^-1.5 * sin(pi / 2) + 1: the first overshoot
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    public void Curves_follow_the_standard_formulas(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData("linear", Ease.Linear)]
    [InlineData("easeOutExpo", Ease.EaseOutExpo)]
    [InlineData("easeOutElastic", Ease.EaseOutElastic)]
    public void Curves_are_found_by_their_usual_names(string name, Ease ease) => Assert.Equal(ease, Easing.Parse(name));

    [Fact]
    public void A_value_tween_steps_each_frame_delivers_exactly_to_last_and_then_completes()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        Tween.Value(owner, 2, 12, 1f).Ease(Ease.Linear)
            .OnStep(v => log.Add($"{host.clock.time:0.00}:{v:0.###}"))
            .OnComplete(() => log.Add($"{host.clock.time:0.00}:done"));

        // Four frames of 0.25 s finish the tween, each adding 10 * 0.25 = 2.5 to the start value
        // 2. The two extra frames would expose a step or completion delivered after the end.
        for (int i = 0; i < 6; i++) host.Step(0.25f);

        Assert.Equal(new[] { "0.25:4.5", "0.50:7", "0.75:9.5", "1.00:12", "1.00:done" }, log);
        Assert.Equal(0, host.scene.tweens.activeCount);
    }

    /// <summary>
    /// None of these frame times divides one second evenly: 0.3 goes from 0.9 to 1.2, for example.
    /// The last step must therefore be clamped to the target.
    /// </summary>
    [Theory]
    [InlineData(Ease.EaseOutExpo, 0.3f)]
    [InlineData(Ease.EaseOutElastic, 0.07f)]
    [InlineData(Ease.Linear, 0.4f)]
    public void The_last_step_is_exactly_to_whatever_the_frame_times(Ease ease, float dt)
    {
        var (host, owner) = Setup();
        var values = new List<float>();
        bool completedAfterLast = false;
        Tween.Value(owner, 0, 0.7f, 1f).Ease(ease).OnStep(values.Add).OnComplete(() => completedAfterLast = values[^1] == 0.7f);
        host.Run(2f, dt);
        Assert.Equal(0.7f, values[^1]);
        Assert.True(completedAfterLast);
    }

    [Fact]
    public void A_tween_without_time_runs_one_second_with_easeOutExpo()
    {
        var (host, owner) = Setup();
        var values = new List<float>();
        bool done = false;
        Tween.Value(owner, 0, 1).OnStep(values.Add).OnComplete(() => done = true);
        host.Step(0.5f);
        Assert.Equal(Easing.Evaluate(Ease.EaseOutExpo, 0.5f), values[^1], 5);
        // The clock is now at 0.99 s, just short of the default duration; the next 0.01 s must
        // complete it.
        host.Step(0.49f);
        Assert.False(done);
        host.Step(0.01f);
        Assert.True(done);
    }

    [Fact]
    public void A_delay_holds_the_first_step_back()
    {
        var (host, owner) = Setup();
        var times = new List<float>();
        Tween.Value(owner, 0, 1, 0.5f).Delay(0.5f).OnStep(_ => times.Add(host.clock.time));
        host.Run(1.2f, 0.25f);
        // The 0.25 s frame stays silent. The frame that uses up the delay already delivers a step,
        // and the 0.5 s duration counts from there to 1.0.
        Assert.Equal(new[] { 0.5f, 0.75f, 1f }, times);
    }

    [Fact]
    public void Stopping_by_name_or_by_owner_ends_tweens_without_completion()
    {
        var (host, owner) = Setup();
        var other = host.scene.CreateObject("Other");
        var completed = new List<string>();
        Tween.Value(owner, 0, 1, 1).Name("DiveTween").OnComplete(() => completed.Add("dive"));
        Tween.Value(owner, 0, 1, 1).OnComplete(() => completed.Add("owner"));
        Tween.Value(other, 0, 1, 1).OnComplete(() => completed.Add("other"));
        host.Step(0.1f);

        Tween.Stop(host.scene, "DiveTween");
        Assert.False(host.scene.tweens.IsRunning("DiveTween"));
        // The owner's unnamed tween must survive the stop by name.
        Assert.True(Tween.IsTweening(owner));
        Tween.Stop(owner);
        Assert.False(Tween.IsTweening(owner));
        // Runs well past the one-second durations, so a tween that had survived its stop would add
        // its name to the list.
        host.Run(2f);

        Assert.Equal(new[] { "other" }, completed);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_tween_that_reuses_its_record()
    {
        var (host, owner) = Setup();
        var first = Tween.Value(owner, 0, 1, 0);
        host.Step(); // completes and returns the record to the pool
        bool secondDone = false;
        Tween.Value(owner, 0, 1, 0.5f).OnComplete(() => secondDone = true);
        // Both calls go through the old handle: the first would end the second tween, the other
        // would replace its callback with one that throws.
        first.Stop();
        first.OnComplete(() => throw new InvalidOperationException("stale"));
        host.Run(1f);
        Assert.False(first.isRunning);
        Assert.True(secondDone);
    }

    [Fact]
    public void A_completion_can_chain_a_new_tween()
    {
        var (host, owner) = Setup();
        int chained = 0;
        void Next()
        {
            // Starts a tween at counts 1 and 2 and stops at 3, so three run in all, each started
            // from within the previous one's completion.
            if (++chained < 3) Tween.Value(owner, 0, 1, 0.1f).OnComplete(Next);
        }
        Tween.Value(owner, 0, 1, 0.1f).OnComplete(Next);
        host.Run(1f);
        Assert.Equal(3, chained);
    }

    [Fact]
    public void Move_and_scale_tweens_start_from_the_pose_at_their_start_and_end_on_target()
    {
        var (host, owner) = Setup();
        var parent = host.scene.CreateObject("Parent");
        parent.localPosition = new Vector3(10, 0, 0);
        var child = host.scene.CreateObject("Child", parent);

        // Move works on the world position: under a parent at x = 10, reaching x = 1 means a local
        // x of -9.
        Tween.Move(child, new Vector3(1, 2, 3), 0.5f).Delay(0.25f);
        Tween.MoveLocal(owner, new Vector3(0, 4, 0), 0.5f).Ease(Ease.Linear);
        Tween.Scale(owner, new Vector3(2, 2, 2), 0.5f).Ease(Ease.Linear);
        child.position = new Vector3(0, 0, 0); // moved before the delay ends: the tween starts from here
        // Halfway through the owner's 0.5 s tweens, while the child's delay has only just run out,
        // so it still stands at its starting pose.
        host.Step(0.25f);
        Assert.Equal(new Vector3(0, 2, 0), owner.localPosition);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), owner.localScale);
        Assert.Equal(Vector3.Zero, child.position);
        host.Run(1f);

        Assert.Equal(new Vector3(1, 2, 3), child.position);
        Assert.Equal(new Vector3(0, 4, 0), owner.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), owner.localScale);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_quietly()
    {
        var (host, owner) = Setup();
        bool stepped = false;
        Tween.Value(owner, 0, 1, 1).OnStep(_ => stepped = true).OnComplete(() => throw new InvalidOperationException());
        // Destroyed before any frame runs, so even a single step would be caught, and a completion
        // would throw out of Run.
        SceneObject.Destroy(owner);
        host.Run(2f);
        Assert.False(stepped);
        Assert.Equal(0, host.scene.tweens.activeCount);
    }

    [Fact]
    public void A_tween_needs_an_owner_in_a_scene()
    {
        // Built with the constructor instead of CreateObject, the object belongs to no scene. The
        // exception must come from starting the tween, before any frame, and name the object.
        var ex = Assert.Throws<InvalidOperationException>(() => Tween.Value(new SceneObject("Template"), 0, 1));
        Assert.Contains("Template", ex.Message);
    }
}
