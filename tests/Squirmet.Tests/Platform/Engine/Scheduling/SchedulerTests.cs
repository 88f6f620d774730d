/*
 * Checks the two ways a component runs code later: methods invoked by name, and routines that wait
 * by yielding. A HeadlessHost moves the clock forward by hand, and the test components log each
 * call, in most cases with the clock's time, so the expected lists pin both order and frame. The
 * scheduler tests get their host and component from Setup, while the routine tests build a Door
 * themselves.
 */
using System.Collections;
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Platform.Engine;

public class SchedulerTests
{
    private class Counter : Component
    {
        public List<string> calls = new();
        public float Now => clock.time;

        /// <summary>
        /// Private in the base class while the tests run a derived one. Reflection on the derived
        /// type alone does not return such a method, so the name lookup has to walk up the base
        /// types.
        /// </summary>
        private void DrewMove() => calls.Add($"DrewMove@{Now:0.000}");
        protected void UpdateValues() => calls.Add($"UpdateValues@{Now:0.000}");
        public void SelfCancel()
        {
            calls.Add($"SelfCancel@{Now:0.000}");
            CancelInvoke(nameof(SelfCancel));
        }
        public void MoveHandler(float value) => calls.Add($"MoveHandler {value}");

        public void Rescheduling()
        {
            calls.Add($"Rescheduling@{Now:0.000}");
            // The new entry is already counted, so calls 1 and 2 schedule another and call 3 ends
            // the chain. This works only if the list is empty at the start.
            if (calls.Count < 3) Invoke(nameof(Rescheduling), 0.1f);
        }
    }

    /// <summary>
    /// Adds nothing; it exists so that the methods called by name are inherited ones.
    /// </summary>
    private sealed class DerivedCounter : Counter;

    private static (HeadlessHost host, Counter counter) Setup()
    {
        var host = new HeadlessHost();
        var counter = host.scene.CreateObject("Counter").AddComponent<DerivedCounter>();
        return (host, counter);
    }

    [Fact]
    public void A_call_runs_after_its_delay_and_one_cancelled_by_name_does_not()
    {
        var (host, c) = Setup();
        c.Invoke("DrewMove", 0.025f);
        c.Invoke("UpdateValues", 0.05f);
        c.CancelInvoke("UpdateValues");
        Assert.True(c.IsInvoking("DrewMove"));
        Assert.False(c.IsInvoking("UpdateValues"));

        // Two frames of 0.0125 s bring the clock exactly to the delay, and a call is due as soon
        // as the time is reached, not a frame later.
        host.StepFrames(2, 0.0125f);
        Assert.Equal(new[] { "DrewMove@0.025" }, c.calls);
        host.Run(1f);
        Assert.Equal(new[] { "DrewMove@0.025" }, c.calls);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void A_repeating_call_keeps_its_rate_until_cancelled()
    {
        var (host, c) = Setup();
        c.InvokeRepeating("UpdateValues", 0.1f, 0.2f);
        host.Run(0.75f, 0.05f);
        // The first call comes after the delay of 0.1, then one every 0.2; the next would be at
        // 0.9, past the 0.75 run here.
        Assert.Equal(new[] { "UpdateValues@0.100", "UpdateValues@0.300", "UpdateValues@0.500", "UpdateValues@0.700" }, c.calls);
        c.CancelInvoke();
        host.Run(1f, 0.05f);
        Assert.Equal(4, c.calls.Count);
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_earliest_first()
    {
        var (host, c) = Setup();
        c.Invoke("UpdateValues", 0.3f);
        c.Invoke("DrewMove", 0.1f);
        // One long frame makes both calls due. They share its time of 0.500 and run by due time,
        // not in the order they were scheduled.
        host.Step(0.5f);
        Assert.Equal(new[] { "DrewMove@0.500", "UpdateValues@0.500" }, c.calls);
    }

    [Fact]
    public void A_call_can_cancel_or_reschedule_itself()
    {
        var (host, c) = Setup();
        c.InvokeRepeating(nameof(Counter.SelfCancel), 0, 0.1f);
        host.Run(0.5f, 0.1f);
        // A delay of 0 still waits for the next frame, so the first call is stamped 0.100 and not
        // 0.000.
        Assert.Equal(new[] { "SelfCancel@0.100" }, c.calls);

        // Rescheduling stops by the length of this list, so the entry left by SelfCancel would
        // cost it one call.
        c.calls.Clear();
        c.Invoke(nameof(Counter.Rescheduling), 0.1f);
        host.Run(1f, 0.1f);
        Assert.Equal(3, c.calls.Count);
    }

    [Theory]
    [InlineData("DrewMvoe")]
    [InlineData("")]
    [InlineData("MoveHandler")] // exists, but takes a parameter
    public void An_unknown_method_name_fails_at_once_naming_it(string name)
    {
        var (_, c) = Setup();
        // The error must come when the call is scheduled, not a second later when it would be due.
        var ex = Assert.Throws<ArgumentException>(() => c.Invoke(name, 1));
        Assert.Contains($"'{name}'", ex.Message);
        Assert.Throws<ArgumentException>(() => c.InvokeRepeating(name, 1, 1));
    }

    [Fact]
    public void Calls_of_a_destroyed_component_are_dropped()
    {
        var (host, c) = Setup();
        c.Invoke("DrewMove", 0.1f);
        SceneObject.Destroy(c.sceneObject);
        host.Run(1f);
        Assert.Empty(c.calls);
        // The pending entry itself must go too, so destroyed objects do not pile up in the
        // scheduler.
        Assert.Equal(0, host.scene.scheduler.pendingCount);
    }
}

/// <summary>
/// Checks routines, which are iterators the scene advances frame by frame. Door's log shows at what
/// time each stretch between two yields ran.
/// </summary>
public class RoutineTests
{
    private sealed class Door : Component
    {
        public List<string> log = new();

        public IEnumerator ResumeDoor()
        {
            log.Add($"hide@{clock.time:0.000}");
            yield return new WaitForSeconds(0.1f);
            log.Add($"show@{clock.time:0.000}");
            // Yielding another iterator runs it to its end before this one goes on.
            yield return Nested();
            log.Add($"end@{clock.time:0.000}");
        }

        private IEnumerator Nested()
        {
            yield return null;
            log.Add($"nested@{clock.time:0.000}");
        }
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_when_the_wait_is_over()
    {
        var host = new HeadlessHost();
        var door = host.scene.CreateObject("Door").AddComponent<Door>();
        var r = door.StartRoutine(door.ResumeDoor());
        Assert.Equal(new[] { "hide@0.000" }, door.log);

        host.Run(0.3f, 0.05f);
        // The wait ends at 0.100 and Nested starts in that frame. Its yield of null costs one
        // frame of 0.05, and the outer routine ends in the same frame as Nested.
        Assert.Equal(new[] { "hide@0.000", "show@0.100", "nested@0.150", "end@0.150" }, door.log);
        Assert.False(r.isRunning);
    }

    [Fact]
    public void Stopping_or_deactivating_ends_a_routine()
    {
        var host = new HeadlessHost();
        var door = host.scene.CreateObject("Door").AddComponent<Door>();
        var stopped = door.StartRoutine(door.ResumeDoor());
        door.StopRoutine(stopped);
        host.Run(0.3f);
        Assert.Equal(new[] { "hide@0.000" }, door.log);

        door.log.Clear();
        door.StartRoutine(door.ResumeDoor());
        door.sceneObject.SetActive(false);
        host.Run(0.3f);
        // Switching the object on again must not revive the routine: only its first line is
        // logged, at 0.300 because the earlier run had moved the clock there.
        door.sceneObject.SetActive(true);
        host.Run(0.3f);
        Assert.Equal(new[] { "hide@0.300" }, door.log);
        Assert.Equal(0, host.scene.routines.runningCount);
    }
}
