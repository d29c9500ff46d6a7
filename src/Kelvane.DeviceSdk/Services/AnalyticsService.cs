/*
 * Builds the table of analytics calls and hands them to the recorder, which logs a summary and
 * appends a JSON line. Short calls are recorded inline, and the two with more involved arguments
 * have their own methods. Arguments are read before the recorder runs, so a missing or mistyped
 * one throws without leaving a record.
 */
using Kelvane.Engine.JavaCalls;
using static Kelvane.DeviceSdk.Services.JavaArgs;

namespace Kelvane.DeviceSdk.Services;

/// <summary>"com.common.android.analyticscenter.AnalyticsManager": every call is recorded, none is sent anywhere.</summary>
internal static class AnalyticsService
{
    public static JavaMethodTable Create(AnalyticsRecorder recorder)
    {
        // Captured by both debug handlers, so it lives as long as the table. Recording does not
        // depend on it.
        var debugMode = true;
        return new JavaMethodTable(JavaNames.Analytics)
            .OnVoid("startSession", a => recorder.Record("startSession", w => w.WriteNumber("types", Int(a, 0)), $"types {Int(a, 0)}"))
            .OnVoid("startAllSessions", _ => recorder.Record("startAllSessions", _ => { }, ""))
            .OnVoid("endSession", _ => recorder.Record("endSession", _ => { }, ""))
            .OnVoid("sendEvent", a => SendEvent(recorder, a))
            .OnVoid("sendScreenEvent", a => recorder.Record("sendScreenEvent", w => w.WriteString("screen", String(a, 0)), String(a, 0)))
            .OnVoid("sendEventByMap", a => SendEventByMap(recorder, a))
            .OnVoid("setSubAppName", a => recorder.Record("setSubAppName", w => w.WriteString("name", String(a, 0)), String(a, 0)))
            .OnVoid("setDebugMode", a =>
            {
                debugMode = Bool(a, 0);
                recorder.Record("setDebugMode", w => w.WriteBoolean("debug", debugMode), debugMode ? "on" : "off");
            })
            .On("getDebugMode", _ => debugMode)
            .OnVoid("setUserProperties", a => recorder.Record("setUserProperties", w =>
            {
                // The summary below has already read both arguments by the time this runs, so
                // neither read can fail halfway through the line.
                w.WriteString("key", String(a, 0));
                w.WriteString("value", String(a, 1));
            }, $"{String(a, 0)}={String(a, 1)}"));
    }

    /// <summary>"sendEvent" comes as (action, label) or (category, action, label, value).</summary>
    private static void SendEvent(AnalyticsRecorder recorder, object?[] a)
    {
        // The argument count alone picks the form: ("shop", "buy", "gem", 3) gives "shop / buy /
        // gem / 3", while three arguments take the short form and the third is ignored.
        if (a.Length >= 4)
        {
            string category = String(a, 0), action = String(a, 1), label = String(a, 2);
            // Accepts an int as well as a long, since a small number may be boxed as int.
            var value = Long(a, 3);
            recorder.Record("sendEvent", w =>
            {
                w.WriteString("category", category);
                w.WriteString("action", action);
                w.WriteString("label", label);
                w.WriteNumber("value", value);
            }, $"{category} / {action} / {label} / {value}");
            return;
        }
        string eventAction = String(a, 0), eventLabel = String(a, 1);
        recorder.Record("sendEvent", w =>
        {
            w.WriteString("action", eventAction);
            w.WriteString("label", eventLabel);
        }, $"{eventAction} / {eventLabel}");
    }

    private static void SendEventByMap(AnalyticsRecorder recorder, object?[] a)
    {
        var name = String(a, 0);
        // Throws for anything but a HashMap, null included; a null value inside the map becomes
        // "".
        var pairs = Map(a, 1);
        recorder.Record("sendEventByMap", w =>
        {
            w.WriteString("event", name);
            // The pairs get an object of their own so that a key such as "time" or "call" cannot
            // clash with the record's own fields.
            w.WriteStartObject("params");
            foreach (var (key, value) in pairs) w.WriteString(key, value);
            w.WriteEndObject();
        }, $"{name} {{{string.Join(", ", pairs.Select(p => $"{p.Key}={p.Value}"))}}}");
    }
}
