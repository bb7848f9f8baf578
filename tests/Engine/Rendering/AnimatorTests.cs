/*
 * Drives animators frame by frame through a test host to check state changes, run weight, resets
 * and warnings. NewFigure gives most tests the run and idle controller; the trigger test builds
 * its own. Play changes the state at once, while a parameter only leads to a transition when the
 * host steps, so the order of set, step and assert matters in each test.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine.Rendering;

public sealed class AnimatorTests : IDisposable
{
    private static readonly int RunHash = Animator.StringToHash("Run");

    private readonly TestHost _host = new();

    /// <summary>
    /// The name ends up in warning texts: the test for unknown names expects 'Figure' in them.
    /// </summary>
    private Animator NewFigure(string name = "Figure")
    {
        var go = new GameObject(name);
        var animator = go.AddComponent<Animator>();
        animator.Controller = AnimatorController.RunIdle();
        return animator;
    }

    [Fact]
    public void Hash_is_stable_across_runs_and_tells_names_apart()
    {
        // FNV-1a of "Run": a fixed number, so saved or precomputed hashes keep working between runs.
        Assert.Equal(unchecked((int)0x8d57e66au), Animator.StringToHash("Run"));
        // Case counts, so a name must be spelled the same wherever it is hashed.
        Assert.NotEqual(Animator.StringToHash("Run"), Animator.StringToHash("run"));
        Assert.NotEqual(Animator.StringToHash("Run"), Animator.StringToHash("Idle"));
    }

    [Fact]
    public void Run_bool_moves_between_idle_and_run_on_the_next_frame()
    {
        var a = NewFigure();
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Idle"));

        // The visuals play "Run" at once, then set the bool from the walking state.
        a.Play(RunHash);
        a.SetBool(RunHash, false);
        // Still in Run although the bool is already false: conditions are looked at when the frame
        // steps, not when the parameter is set.
        Assert.Equal(RunHash, a.CurrentStateHash);
        _host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Idle"));

        a.SetBool("Run", true);
        Assert.True(a.GetBool(RunHash));
        _host.Step();
        Assert.Equal(RunHash, a.CurrentStateHash);
        _host.AssertNoErrors();
        Assert.Empty(_host.Warnings);
    }

    [Fact]
    public void Run_weight_eases_in_and_phase_stops_while_the_game_is_paused()
    {
        var a = NewFigure();
        a.SetBool(RunHash, true);
        _host.Step();
        // One frame in, the weight must lie between the ends, which rules out a jump. Half a
        // second later it is exactly 1, so the easing ends and does not just creep towards 1.
        Assert.InRange(a.RunWeight, 0.01f, 0.99f);
        _host.StepSeconds(0.5);
        Assert.Equal(1f, a.RunWeight);

        _host.Engine.Clock.TimeScale = 0f;
        var phase = a.Phase;
        // Ten frames still run here; only scaled time stands still, and the phase has to follow
        // that and not the frame count.
        _host.Step(10);
        Assert.Equal(phase, a.Phase);
    }

    [Fact]
    public void Reenabling_resets_state_and_parameters_unless_asked_to_keep_them()
    {
        var a = NewFigure();
        a.SetBool(RunHash, true);
        _host.Step();
        // No step comes between the two calls and the asserts, so the reset has to happen within
        // SetActive itself.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.False(a.GetBool(RunHash));
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Idle"));

        // With this flag on, the same off and on must leave both the bool and the current state
        // alone.
        a.KeepStateOnDisable = true;
        a.SetBool(RunHash, true);
        _host.Step();
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.True(a.GetBool(RunHash));
        Assert.Equal(RunHash, a.CurrentStateHash);
    }

    [Fact]
    public void Trigger_fires_one_transition_and_is_consumed()
    {
        var go = new GameObject("Pop");
        var a = go.AddComponent<Animator>();
        a.Controller = new AnimatorController("Pop")
            .AddState("Idle")
            .AddState("Pop")
            .AddTrigger("Go")
            .AddTransition("Idle", "Pop", 0f, AnimatorCondition.If("Go"))
            .AddTransition("Pop", "Idle", 0f, AnimatorCondition.If("Go"));
        // Both transitions wait for the same trigger. If it outlived the first one, the next frame
        // would go back to Idle, so three more frames spent in Pop show that it was used up.
        a.SetTrigger("Go");
        _host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Pop"));
        _host.Step(3);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Pop"));
    }

    [Fact]
    public void Unknown_names_warn_and_change_nothing()
    {
        var a = NewFigure();
        a.SetBool("Jump", true);
        a.Play("Fly");
        Assert.False(a.GetBool("Jump"));
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Idle"));
        // Jump is listed twice because reading an unknown parameter warns as well as setting it;
        // the read then gives false. The list is compared in the order of the calls.
        Assert.Equal(
            ["Animator on 'Figure': parameter 'Jump' does not exist.", "Animator on 'Figure': state 'Fly' could not be found.", "Animator on 'Figure': parameter 'Jump' does not exist."],
            _host.Warnings);
    }

    public void Dispose() => _host.Dispose();
}
