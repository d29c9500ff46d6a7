using Kelvane.DeviceSdk.Support;

namespace Kelvane.DeviceSdk.Services;

/// <summary>
/// The microphone "blow" check: while listening it sends "MicrophoneStatusInfo" ({"volume", "error", "state"})
/// every <see cref="IntervalSeconds"/>. "blow": rising volumes with state "OK", then "BLOWED" after the blow time
/// and the check ends; "silent": volume 0 until stopped; "error": one "ERROR" and the check ends.
/// </summary>
internal sealed class MicrophoneSimulator(string mode, float blowSeconds, DeviceTimers timers, ServiceReceiver receiver)
{
    public const float IntervalSeconds = 0.1f;
    public const string UnavailableError = "microphone is not available";

    private IDisposable? _next;
    private long _startedAt;

    public bool Listening => _next is not null;

    public void Start()
    {
        if (Listening) return;
        _startedAt = timers.Now;
        _next = timers.After(IntervalSeconds, Step);
    }

    public void Stop()
    {
        _next?.Dispose();
        _next = null;
    }

    private void Step()
    {
        _next = null;
        if (mode == "error")
        {
            Send(0, UnavailableError, "ERROR");
            return;
        }
        var elapsed = (timers.Now - _startedAt) / (double)TimeSpan.TicksPerSecond;
        if (mode == "blow" && elapsed >= blowSeconds)
        {
            Send(100, "", "BLOWED");
            return;
        }
        var volume = mode == "blow" ? (int)Math.Clamp(100 * elapsed / Math.Max(blowSeconds, 0.001), 0, 99) : 0;
        Send(volume, "", "OK");
        _next = timers.After(IntervalSeconds, Step);
    }

    private void Send(int volume, string error, string state) =>
        receiver.Send("MicrophoneStatusInfo", JsonText.Object(w =>
        {
            w.WriteNumber("volume", volume);
            w.WriteString("error", error);
            w.WriteString("state", state);
        }));
}
