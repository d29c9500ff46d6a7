namespace Kelvane.TestSupport.Http;

/// <summary>One event of a scripted answer, due <paramref name="AtTicks"/> after the request started.</summary>
internal sealed record ScriptedStep(
    long AtTicks,
    ScriptedStepKind Kind,
    int StatusCode = 0,
    IReadOnlyList<KeyValuePair<string, string>>? Headers = null,
    byte[]? Body = null,
    string? Error = null);
