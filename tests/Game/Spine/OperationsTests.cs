/*
 * Checks how operations are registered on one object and run by type through the static
 * Operations.Run. OperationsObject builds that object from the components a test passes in, and
 * the tests then run operations and compare the error texts the host collected. Failures are
 * expected as reported errors beside a successfully completed task, so callers that await an
 * operation are not interrupted. The store page tests swap in RecordingBrowser to see which
 * addresses get opened.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.OperationsCore;
using Tandelo.AppOperations;

namespace Nomlings.Tests.Game.Spine;

public sealed class OperationsTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Keeps the arguments that reach the typed Run, so a rejected call shows up as a missing
    /// entry.
    /// </summary>
    private sealed class CountOperation : OperationBase<int>
    {
        public List<int> Received { get; } = [];

        public override Task Run(int args)
        {
            Received.Add(args);
            return Task.CompletedTask;
        }
    }

    /// <summary>The operations object with the given operation components, in that order.</summary>
    private static GameObject OperationsObject(params Action<GameObject>[] operations)
    {
        var go = new GameObject("Operations");
        // The object is inactive while it is put together, so the components come to life only at
        // SetActive(true), when the full set is present.
        go.SetActive(false);
        foreach (var add in operations)
            add(go);
        go.AddComponent<Operations>();
        go.SetActive(true);
        return go;
    }

    [Fact]
    public void Preload_completes_in_the_same_frame()
    {
        OperationsObject(go => go.AddComponent<PreloadOperation>());

        Assert.True(Operations.Run<PreloadOperation>().IsCompletedSuccessfully);
        _t.AssertNoErrors();
    }

    [Fact]
    public void Operation_on_another_object_is_not_registered_and_running_it_reports_its_full_name()
    {
        OperationsObject(go => go.AddComponent<PreloadOperation>());
        // Operations registers what sits on its own object, so this component, though alive in the
        // scene, remains unknown to it.
        new GameObject("elsewhere").AddComponent<ShowRateUsOperation>();

        Assert.True(Operations.Run<ShowRateUsOperation>().IsCompletedSuccessfully);
        Assert.Equal(["[Operations]: Tandelo.AppOperations.ShowRateUsOperation operation is not registered"], _t.Errors);
    }

    [Fact]
    public void Typed_operation_runs_only_with_an_argument_of_its_type()
    {
        var go = OperationsObject(o => o.AddComponent<CountOperation>());
        var operation = go.GetComponent<CountOperation>()!;

        // Two calls fail, one without an argument and one with a string, and each leaves the same
        // error. The boxed 3 passes through the untyped overload and is accepted for its runtime
        // type, and 4 goes straight to the typed one, hence [3, 4].
        Assert.True(Operations.Run<CountOperation>().IsCompletedSuccessfully);
        Assert.True(operation.Run("three").IsCompletedSuccessfully);
        operation.Run((object)3);
        operation.Run(4);

        Assert.Equal([3, 4], operation.Received);
        var error = $"[Operations]: operation {typeof(CountOperation).FullName} called with incorrect arguments";
        Assert.Equal([error, error], _t.Errors);
    }

    [Fact]
    public void Duplicate_operation_is_reported_and_the_ones_after_it_still_register()
    {
        OperationsObject(
            go => go.AddComponent<PreloadOperation>(),
            go => go.AddComponent<PreloadOperation>(),
            go => go.AddComponent<ShowRateUsOperation>());

        Assert.Equal(["[Operations]: Tandelo.AppOperations.PreloadOperation operation is already registered"], _t.Errors);
        // Without a browser opener the run would add an error of its own and spoil the count
        // below. With it, the single error left is the duplicate's, which proves that the
        // operation listed after the duplicate was registered.
        _t.Engine.Ports.Set<IBrowserOpener>(new RecordingBrowser());
        Operations.Run<ShowRateUsOperation>();
        Assert.Single(_t.Errors);
    }

    [Fact]
    public void Rate_us_opens_the_store_page_setting_through_the_browser()
    {
        var browser = new RecordingBrowser();
        _t.Engine.Ports.Set<IBrowserOpener>(browser);
        var go = OperationsObject(o => o.AddComponent<ShowRateUsOperation>());

        Assert.True(Operations.Run<ShowRateUsOperation>().IsCompletedSuccessfully);
        // The address is changed between two runs of the same component, which shows that it is
        // read at each run and not kept from the first.
        go.GetComponent<ShowRateUsOperation>()!.StoreAddress = "https://example.com/nomlings";
        Operations.Run<ShowRateUsOperation>();

        Assert.Equal([ShowRateUsOperation.DEFAULT_STORE_ADDRESS, "https://example.com/nomlings"], browser.Opened);
        _t.AssertNoErrors();
    }

    /// <summary>
    /// In the first case an opener exists but returns false, since RecordingBrowser takes only http
    /// and https. In the second the address is fine and the opener is missing, so the two causes
    /// must give different messages.
    /// </summary>
    [Theory]
    [InlineData(false, "file:///etc/passwd", "[ShowRateUsOperation]: Store page address \"file:///etc/passwd\" couldn't be opened")]
    [InlineData(true, ShowRateUsOperation.DEFAULT_STORE_ADDRESS, "[ShowRateUsOperation]: No browser opener is set up, the store page can't be opened")]
    public void Rate_us_reports_what_keeps_it_from_opening_the_page(bool noBrowser, string address, string error)
    {
        if (!noBrowser)
            _t.Engine.Ports.Set<IBrowserOpener>(new RecordingBrowser());
        var go = OperationsObject(o => o.AddComponent<ShowRateUsOperation>());
        go.GetComponent<ShowRateUsOperation>()!.StoreAddress = address;

        Assert.True(Operations.Run<ShowRateUsOperation>().IsCompletedSuccessfully);
        Assert.Equal([error], _t.Errors);
    }
}
