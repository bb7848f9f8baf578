/*
 * Checks when a routine advances and when it ends, by stepping the test host tick by tick and
 * looking at a counter or the routine's state.
 */
using System.Collections;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine;

public sealed class RoutineTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void Routine_steps_at_start_then_once_per_tick_and_stops_with_its_object()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var steps = 0;
        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        host.StartRoutine(Count());
        // The first step runs inside StartRoutine, before any tick; three ticks then make 1 + 3 =
        // 4.
        Assert.Equal(1, steps);
        _t.Step(3);
        Assert.Equal(4, steps);
        // Deactivating the object ends its routine, so three more ticks add nothing.
        host.GameObject.SetActive(false);
        _t.Step(3);
        Assert.Equal(4, steps);
    }

    [Fact]
    public void Routine_that_stops_itself_during_its_step_ends_quietly()
    {
        var host = new GameObject("h").AddComponent<Host>();
        Routine? self = null;
        IEnumerator StopSelf()
        {
            // The yield lets StartRoutine return and assign self before Stop is called on it.
            yield return null;
            self!.Stop();
        }

        self = host.StartRoutine(StopSelf());
        _t.Step(2);
        Assert.False(self.IsRunning);
        _t.AssertNoErrors();
    }
}
