/*
 * Records SDK callbacks on the fixture's receiver object so that tests can assert on them. Each
 * receiver method passes its own name and text to Keep, which appends them to one list in order of
 * arrival; Methods and TextOf read from that list.
 */
using Kelvane.Engine.Messaging;
using Kelvane.Engine.Objects;

namespace Kelvane.DeviceSdk.Tests;

/// <summary>A receiver object's component that keeps every SDK callback it gets, with the frame it arrived in.</summary>
public sealed class CallbackRecorder : Behaviour
{
    public List<(string Method, string Text, int Frame)> Received { get; } = [];

    /// <summary>
    /// Evaluated anew at each enumeration, so a RunUntil condition that reads it sees callbacks
    /// that arrived since the last frame.
    /// </summary>
    public IEnumerable<string> Methods => Received.Select(r => r.Method);

    /// <summary>
    /// Takes the latest callback of that name and throws when there is none, so a missing callback
    /// fails the test here.
    /// </summary>
    public string TextOf(string method) => Received.Last(r => r.Method == method).Text;

    [MessageReceiver] public void OnNetworkIsReady(string text) => Keep(nameof(OnNetworkIsReady), text);

    [MessageReceiver] public void OnAdsExpanded(string text) => Keep(nameof(OnAdsExpanded), text);

    [MessageReceiver] public void OnAdsCollapsed(string text) => Keep(nameof(OnAdsCollapsed), text);

    [MessageReceiver] public void OnAdsFailed(string text) => Keep(nameof(OnAdsFailed), text);

    [MessageReceiver] public void OnRewarded(string text) => Keep(nameof(OnRewarded), text);

    [MessageReceiver] public void OnPickImageFinished(string text) => Keep(nameof(OnPickImageFinished), text);

    /// <summary>
    /// The lower-case first letter is part of the recorded name, and tests compare it exactly.
    /// </summary>
    [MessageReceiver] public void onPermissionGranted(string text) => Keep(nameof(onPermissionGranted), text);

    [MessageReceiver] public void onPermissionDenied(string text) => Keep(nameof(onPermissionDenied), text);

    [MessageReceiver] public void MicrophoneStatusInfo(string text) => Keep(nameof(MicrophoneStatusInfo), text);

    [MessageReceiver] public void OnUserDataIsReady(string text) => Keep(nameof(OnUserDataIsReady), text);

    [MessageReceiver] public void OnMoreGameDidAppear(string text) => Keep(nameof(OnMoreGameDidAppear), text);

    private void Keep(string method, string text) => Received.Add((method, text, Engine.Time.FrameCount));
}
