using System.Collections;
using Vorlek.Platform;

/// <summary>An account service the app runs itself: started when a form needs it, stopped when none does.</summary>
public interface IAccountServiceHost
{
    /// <summary>Starts the service (called on a pool thread; may take a while) and returns its base address.</summary>
    string Start();
    /// <summary>Stops it (called on a pool thread).</summary>
    void Stop();
}

public static partial class Utils
{
    /// <summary>Base address of the account service (scheme, host and the folder "/app/"); set by the app.</summary>
    public static string ServiceBaseAddress { get; set; } = "http://127.0.0.1:5080/app/";

    /// <summary>
    /// Set by the app when it hosts the service itself. The service is then not part of the game's start:
    /// forms call <see cref="NeedService"/> when they are made, which starts it in the background, and
    /// <see cref="ReleaseService"/> when they go; a post waits for the start to end.
    /// </summary>
    public static IAccountServiceHost? ServiceHost { get; set; }

    static readonly object _serviceGate = new();
    static Task _serviceWork = Task.CompletedTask;
    static Task? _serviceReady;
    static int _serviceUsers;

    public static void NeedService()
    {
        lock (_serviceGate)
        {
            if (_serviceUsers++ > 0 || ServiceHost == null) return;
        }
        // Not before the first frame is on screen: the start would compete with it for the processor.
        Game.Engine.StartRoutine(StartAfterAFrame());
    }

    static IEnumerator StartAfterAFrame()
    {
        yield return null;
        lock (_serviceGate) if (_serviceUsers > 0) EnsureServiceStarting();
    }

    public static void ReleaseService()
    {
        lock (_serviceGate)
        {
            if (_serviceUsers == 0 || --_serviceUsers > 0 || _serviceReady == null || ServiceHost is not { } host) return;
            _serviceReady = null;
            _serviceWork = _serviceWork.ContinueWith(_ => host.Stop(), TaskScheduler.Default);
        }
    }

    /// <summary>Ends when the hosted service is up (at once when the address is fixed); a failed start is logged.</summary>
    public static IEnumerator WaitForService()
    {
        Task? ready;
        lock (_serviceGate) ready = EnsureServiceStarting();
        if (ready == null) yield break;
        while (!ready.IsCompleted) yield return null;
        if (ready.IsFaulted) Game.Log.Warn($"the account service could not start: {ready.Exception?.GetBaseException().Message}");
    }

    /// <summary>Waits for starts and stops under way (the app calls it on the way out).</summary>
    public static void SettleService()
    {
        Task work;
        lock (_serviceGate) work = _serviceWork;
        try { work.Wait(TimeSpan.FromSeconds(10)); } catch (AggregateException) { }
    }

    static Task? EnsureServiceStarting()
    {
        if (ServiceHost is not { } host) return null;
        if (_serviceReady != null) return _serviceReady;
        _serviceReady = _serviceWork.ContinueWith(_ => { ServiceBaseAddress = host.Start(); }, TaskScheduler.Default);
        _serviceWork = _serviceReady.ContinueWith(_ => { }, TaskScheduler.Default);
        return _serviceReady;
    }
}
