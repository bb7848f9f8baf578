using System.Collections;
using Nomlings.Engine;
using R3;

namespace Pallakit.Core.UI;

/// <summary>
/// Runs a per-frame routine on the game's tick stream instead of on a scene object, so it
/// keeps going whatever is active. Subscribing takes the first step at once and one more at
/// every tick; the stream emits once when the routine ends; disposing the subscription stops it.
/// </summary>
public static class FrameRoutine
{
    public static Observable<Unit> Run(IEnumerator routine, FrameProvider ticks) =>
        Observable.Create<Unit, (IEnumerator Routine, FrameProvider Ticks)>((routine, ticks), static (observer, s) =>
        {
            var runner = new Runner(s.Routine, observer);
            if (runner.Step())
                s.Ticks.Register(runner);
            return runner;
        });

    public static Observable<Unit> Run(IEnumerator routine) => Run(routine, GameEngine.Current.UpdateProvider);

    private sealed class Runner(IEnumerator routine, Observer<Unit> observer) : IFrameRunnerWorkItem, IDisposable
    {
        private bool _done;

        public bool MoveNext(long frameCount) => Step();

        /// <summary>One step; false once the routine has ended or was stopped.</summary>
        public bool Step()
        {
            if (_done)
                return false;
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception e)
            {
                _done = true;
                observer.OnCompleted(Result.Failure(e));
                return false;
            }

            if (more)
                return true;
            _done = true;
            observer.OnNext(Unit.Default);
            observer.OnCompleted();
            return false;
        }

        public void Dispose() => _done = true;
    }
}
