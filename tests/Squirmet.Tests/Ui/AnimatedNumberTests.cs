/*
 * Runs a counting label on a headless host and reads its text between runs of simulated time.
 * Label builds the host, the component and the text it writes to; a test then starts a count and
 * lets the host run, since only the first step shows without any time passing. The tests pin the
 * pace of the steps, the moment a count closes, and what a later count starts from.
 */
using Squirmet.Game;
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Ui;

/// <summary>The counting label: what it shows when, and where its next count starts.</summary>
public sealed class AnimatedNumberTests
{
    private static (HeadlessHost host, AnimatedNumber number, UiText label) Label()
    {
        var host = new HeadlessHost();
        var o = host.scene.CreateObject("Count");
        o.AddComponent<RectTransform>();
        var label = o.AddComponent<UiText>();
        var number = o.AddComponent<AnimatedNumber>();
        number.txt = label;
        return (host, number, label);
    }

    /// <summary>The texts seen at the given times (seconds after the count starts), read between steps.</summary>
    [Theory]
    [InlineData(0, 3, 0.3f, "", new[] { 0.05f, 0.15f, 0.25f, 0.35f }, new[] { "1", "2", "3", "3" })]
    [InlineData(10, 7, 1.5f, "+", new[] { 0.25f, 0.75f, 1.25f, 1.75f }, new[] { "+9", "+8", "+7", "+7" })]
    [InlineData(4, 4, 0.5f, "", new[] { 0.05f, 1f }, new[] { "4", "4" })]
    public void A_count_moves_one_step_at_once_then_one_per_interval(int start, int target, float duration, string prefix,
        float[] times, string[] expected)
    {
        // The interval is the duration divided by the number of steps. From 10 to 7 in 1.5 s gives
        // 0.5 s: 9 shows at once, 8 at 0.5 s and 7 at 1 s, so the sample times fall between steps.
        var (host, number, label) = Label();
        number.Count(start, target, duration, prefix);
        float elapsed = 0f;
        for (int i = 0; i < times.Length; i++)
        {
            // The times count from the start, while Run takes a span, so the part already run is
            // subtracted.
            host.Run(times[i] - elapsed, 0.01f);
            elapsed = times[i];
            Assert.Equal(expected[i], label.text);
        }
        Assert.Equal(target, number.currentValue);
    }

    [Fact]
    public void A_count_with_steps_shorter_than_a_frame_still_ends_on_time()
    {
        var (host, number, label) = Label();
        number.Count(20, 140, 2.5f, "+"); // 120 steps of 1/48 s, at 60 frames a second
        host.Run(1.25f);
        // Half the duration covers about 60 of the 120 steps, so the value is near 20 + 60 = 80.
        Assert.InRange(number.value, 75, 85);
        host.Run(1.3f);
        Assert.Equal("+140", label.text);
    }

    [Fact]
    public void A_count_closes_after_its_duration_with_one_chain_of_steps()
    {
        var (host, number, _) = Label();
        number.Count(0, 3, 0.3f, "");
        host.Run(0.25f, 0.01f);
        // The label has reached 3 by now, yet the count stays open until its full 0.3 s have
        // passed.
        Assert.True(number.IsInvoking(nameof(AnimatedNumber.UpdateValues)));
        host.Run(0.1f, 0.01f);
        Assert.False(number.IsInvoking(nameof(AnimatedNumber.UpdateValues)));
        Assert.False(number.isRunning);
    }

    [Fact]
    public void A_text_shown_without_a_value_keeps_the_start_of_the_next_count()
    {
        var (host, number, label) = Label();
        number.UpdateText("12", 12);
        // A value of -1 leaves currentValue alone, so the 12 set before it survives.
        number.UpdateText("twelve", -1);
        Assert.Equal("twelve", label.text);
        Assert.Equal(12, number.currentValue);

        number.Count(number.currentValue, 14, 0.2f, "");
        Assert.Equal("13", label.text);
        host.Run(0.3f, 0.01f);
        Assert.Equal("14", label.text);
    }

    [Fact]
    public void A_new_count_while_one_runs_sends_the_old_one_to_its_target_first()
    {
        var (host, number, label) = Label();
        number.Count(0, 10, 1f, "");
        // Still running: the first count's own step is pending and isRunning is set.
        Assert.True(number.isRunning);
        number.Count(20, 22, 0.2f, "");
        Assert.Equal("21", label.text);
        host.Run(0.3f, 0.01f);
        // The first count stepped every 0.1 s; a step of it still pending would have disturbed
        // this text within the 0.3 s.
        Assert.Equal("22", label.text);
        Assert.Equal(22, number.currentValue);
    }
}
