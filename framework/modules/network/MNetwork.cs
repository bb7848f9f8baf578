using System.Collections;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;

namespace Pallakit.Modules.Network;

/// <summary>
/// Tells whether the internet can be reached by fetching a well-known public page: every 10
/// seconds, on <see cref="UpdateConnectionStatus"/>, and again after a failed check. A check
/// retries failed requests until one succeeds or its game-time window ends.
/// </summary>
public sealed class MNetwork : Manager<MNetwork>
{
    public const string DEFAULT_PROBE_ADDRESS = "https://www.google.com/generate_204";
    public const string ALTERNATIVE_PROBE_ADDRESS = "https://www.baidu.com";

    private const float AUTO_UPDATE_PERIOD = 10f;

    private readonly ReactiveProperty<InternetStatus> _state = new(InternetStatus.None);

    private float _timeout = 3f;
    private float _autoCheckDelay = 10f;
    private bool _stateAlwaysConnected;
    private bool _wwwForChinese;
    private string _defaultProbeAddress = DEFAULT_PROBE_ADDRESS;
    private string _alternativeProbeAddress = ALTERNATIVE_PROBE_ADDRESS;

    private ConnectionAttemptState _lastAttemptState;
    private Routine? _connectionRequestRoutine;
    private ProbeRequest? _www;
    private Routine? _waiterForInternet;
    private Routine? _autoCheckCoroutine;
    private bool _missingProbeReported;

    public enum InternetStatus
    {
        None = 0,
        Connected = 1,
        NotReachable = 2,
    }

    public enum ConnectionAttemptState
    {
        None = 0,
        Wait = 1,
        Success = 2,
        Error = 3,
    }

    /// <summary>Fire to check now.</summary>
    public Subject<Unit> UpdateConnectionStatus { get; } = new();

    /// <summary>The current status; <see cref="InternetStatus.None"/> until the first check has finished.</summary>
    public ReadOnlyReactiveProperty<InternetStatus> Status => _state;

    /// <summary>Game seconds a check may take, retries included.</summary>
    public float Timeout { get => _timeout; set => _timeout = value; }

    /// <summary>Game seconds before a failed check is repeated.</summary>
    public float AutoCheckDelay { get => _autoCheckDelay; set => _autoCheckDelay = value; }

    /// <summary>Skip all requests and report <see cref="InternetStatus.Connected"/>.</summary>
    public bool StateAlwaysConnected { get => _stateAlwaysConnected; set => _stateAlwaysConnected = value; }

    /// <summary>Probe <see cref="AlternativeProbeAddress"/>, for regions where the default page is blocked.</summary>
    public bool WwwForChinese { get => _wwwForChinese; set => _wwwForChinese = value; }

    public string DefaultProbeAddress { get => _defaultProbeAddress; set => _defaultProbeAddress = value; }

    public string AlternativeProbeAddress { get => _alternativeProbeAddress; set => _alternativeProbeAddress = value; }

    protected override Task ManagerInitialization()
    {
        UpdateConnectionStatus.Subscribe(_ => OnCheckInternetConnection()).AddTo(LifetimeDisposables);
        _state.Value = InternetStatus.None;
        _missingProbeReported = false;
        Observable.Interval(TimeSpan.FromSeconds(AUTO_UPDATE_PERIOD), Engine.GameTimeProvider)
            .Subscribe(_ => UpdateConnectionStatus.OnNext(Unit.Default))
            .AddTo(LifetimeDisposables);
        return Task.CompletedTask;
    }

    protected override void OnManagerDisable()
    {
        // The request and the pending re-check go too: a disabled monitor must not keep probing.
        StopRoutine(_waiterForInternet);
        StopRoutine(_connectionRequestRoutine);
        StopRoutine(_autoCheckCoroutine);
        DisposeRequest();
    }

    private void OnCheckInternetConnection()
    {
        if (_stateAlwaysConnected)
        {
            LogWarning("Connection state always is CONNECTED!!!");
            _state.Value = InternetStatus.Connected;
            return;
        }

        StopRoutine(_waiterForInternet);
        StopRoutine(_connectionRequestRoutine);
        StopRoutine(_autoCheckCoroutine);
        DisposeRequest();
        _waiterForInternet = StartRoutine(CheckConnection(_timeout));
    }

    private IEnumerator CheckConnection(float timer)
    {
        var t = 0f;
        _lastAttemptState = ConnectionAttemptState.None;
        while (t < timer)
        {
            if (_lastAttemptState is ConnectionAttemptState.None or ConnectionAttemptState.Error)
                _connectionRequestRoutine = StartRoutine(ConnectionRequest());
            else if (_lastAttemptState == ConnectionAttemptState.Success)
                break;
            t += Time.DeltaTime;
            yield return null;
        }

        // This check is over: a re-check started from here must not stop it mid-step.
        _waiterForInternet = null;
        var connected = _lastAttemptState == ConnectionAttemptState.Success;
        StopRoutine(_connectionRequestRoutine);
        DisposeRequest();
        if (!connected)
            _autoCheckCoroutine = StartRoutine(AutoCheckCoroutine());

        // Published last: an observer that starts a check at once finds nothing of this one left to break.
        _state.Value = connected ? InternetStatus.Connected : InternetStatus.NotReachable;
    }

    private IEnumerator ConnectionRequest()
    {
        _lastAttemptState = ConnectionAttemptState.Wait;
        var probe = Engine.Ports.TryGet<INetworkProbe>();
        if (probe is null)
        {
            ReportMissingProbe();
            _lastAttemptState = ConnectionAttemptState.Error;
            yield break;
        }

        var request = new ProbeRequest(probe, _wwwForChinese ? _alternativeProbeAddress : _defaultProbeAddress, TimeSpan.FromSeconds(Math.Max(0f, _timeout)));
        _www = request;
        while (!request.IsDone)
            yield return null;
        _lastAttemptState = request.IsError ? ConnectionAttemptState.Error : ConnectionAttemptState.Success;
        request.Dispose();
        if (ReferenceEquals(_www, request))
            _www = null;
    }

    private IEnumerator AutoCheckCoroutine()
    {
        var due = Engine.Clock.Time + _autoCheckDelay;

        // Game-time sums of float frames fall a hair short of round numbers.
        while (Engine.Clock.Time + 1e-6 < due)
            yield return null;

        // Let go of the handle first: the new check stops the pending re-check, which is this routine.
        _autoCheckCoroutine = null;
        OnCheckInternetConnection();
    }

    private void DisposeRequest()
    {
        _www?.Dispose();
        _www = null;
    }

    private void ReportMissingProbe()
    {
        if (_missingProbeReported)
            return;
        _missingProbeReported = true;
        LogError("No INetworkProbe is set up for this game; every check fails.");
    }
}
