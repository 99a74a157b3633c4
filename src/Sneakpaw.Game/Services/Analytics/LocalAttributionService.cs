namespace Sneakpaw.Game.Services.Analytics;

/// <summary>
/// The attribution service on the desktop: answers with a generated user id after
/// <see cref="ResponseDelaySeconds"/> real seconds and writes every event to analytics.jsonl.
/// </summary>
public sealed class LocalAttributionService(GameRuntime runtime) : IAttributionService
{
    public const string ServiceName = "attribution";

    /// <summary>How long the attribution answer takes; negative: it never comes.</summary>
    public float ResponseDelaySeconds { get; set; } = 1.5f;
    public string? UserId { get; private set; }

    public void RequestAttribution(Action<string> onUserId)
    {
        ArgumentNullException.ThrowIfNull(onUserId);
        AnalyticsLog.Of(runtime).Write(ServiceName, "attribution_requested");
        if (ResponseDelaySeconds < 0f) return;
        ServiceCallbacks.Of(runtime).After(ResponseDelaySeconds, () =>
        {
            UserId ??= NewUserId();
            AnalyticsLog.Of(runtime).Write(ServiceName, "attribution_received", "user_id", UserId);
            onUserId(UserId);
        });
    }

    public void PublishProgression(AttributionProgression kind, string name, string id)
        => AnalyticsLog.Of(runtime).Write(ServiceName, kind switch
        {
            AttributionProgression.LevelStart => "level_start",
            AttributionProgression.LevelFail => "level_fail",
            _ => "level_finish",
        }, "name", name, "id", id);

    public void ForwardAdImpression(AdImpression impression)
        => AnalyticsLog.Of(runtime).Write(ServiceName, "ad_impression",
            ("ad_unit", impression.AdUnitKind), ("network", impression.NetworkName),
            ("placement", impression.Placement), ("revenue", impression.Revenue));

    public void PublishCustomEvent(string name, double value, string unit, string dimension1)
        => AnalyticsLog.Of(runtime).Write(ServiceName, name, ("value", value), ("unit", unit), ("dimension1", dimension1));

    private string NewUserId()
    {
        var random = runtime.Random;
        var words = (random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt());
        // "local-" and the 16 bytes in hex, written into the one string the answer has to make.
        return string.Create(6 + 32, words, static (chars, w) =>
        {
            "local-".CopyTo(chars);
            Span<byte> bytes = stackalloc byte[16];
            BitConverter.TryWriteBytes(bytes, w.Item1);
            BitConverter.TryWriteBytes(bytes[4..], w.Item2);
            BitConverter.TryWriteBytes(bytes[8..], w.Item3);
            BitConverter.TryWriteBytes(bytes[12..], w.Item4);
            Convert.TryToHexStringLower(bytes, chars[6..], out _);
        });
    }
}
