using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SkyCrowd.Platform;

/// <summary>
/// The advertising and analytics SDK layer: a set-up call and the three progression events. Events are kept in
/// memory and, when a file is given, appended to it as one JSON object per line. No event ever leaves the machine.
/// </summary>
public sealed class AnalyticsSdk
{
    /// <summary>Name of the events file in the data folder.</summary>
    public const string DefaultFileName = "analytics.jsonl";

    private static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();

    private readonly List<ProgressionEvent> _events = new();
    private readonly string? _filePath;
    private readonly Logger? _logger;
    private bool _warnedNotInitialized;

    /// <param name="filePath">The JSON-lines file to append to; memory only when absent.</param>
    /// <param name="logger">Where warnings and write errors go; <see cref="Log.Current"/> when absent.</param>
    public AnalyticsSdk(string? filePath = null, Logger? logger = null)
    {
        _filePath = filePath is null ? null : Path.GetFullPath(filePath);
        _logger = logger;
    }

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Every event so far, oldest first.</summary>
    public IReadOnlyList<ProgressionEvent> Events => _events;

    /// <summary>An SDK writing to <see cref="DefaultFileName"/> in <paramref name="dataFolder"/>.</summary>
    public static AnalyticsSdk InFolder(string dataFolder, Logger? logger = null) =>
        new(Path.Combine(dataFolder, DefaultFileName), logger);

    /// <summary>The SDK's set-up call.</summary>
    public void Initialize() => IsInitialized = true;

    public void MissionStarted(int mission, IReadOnlyDictionary<string, object>? parameters) =>
        Record(AnalyticsEventKind.MissionStarted, mission, parameters);

    public void MissionComplete(IReadOnlyDictionary<string, object>? parameters) =>
        Record(AnalyticsEventKind.MissionComplete, null, parameters);

    public void MissionFailed(IReadOnlyDictionary<string, object>? parameters) =>
        Record(AnalyticsEventKind.MissionFailed, null, parameters);

    private void Record(AnalyticsEventKind kind, int? mission, IReadOnlyDictionary<string, object>? parameters)
    {
        var logger = _logger ?? Log.Current;
        if (!IsInitialized && !_warnedNotInitialized)
        {
            _warnedNotInitialized = true;
            logger.Warning("Analytics event " + kind + " sent before the SDK was initialized; recording it anyway.");
        }

        // A copy, so that a caller reusing its map cannot change what was recorded.
        var copy = parameters is null || parameters.Count == 0 ? NoParameters : new Dictionary<string, object>(parameters);
        var record = new ProgressionEvent(kind, mission, copy);
        _events.Add(record);
        if (_filePath is null)
        {
            return;
        }

        try
        {
            File.AppendAllText(_filePath, record.ToJson() + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Error("Could not append analytics event to " + _filePath + ": " + e.Message);
        }
    }

    /// <summary>One recorded progression event; <see cref="Mission"/> is set for mission-started only.</summary>
    public sealed record ProgressionEvent(AnalyticsEventKind Kind, int? Mission, IReadOnlyDictionary<string, object> Parameters)
    {
        /// <summary>The short form used in a headless run's report: "started:N", "complete" or "failed".</summary>
        public string CompactText => Kind switch
        {
            AnalyticsEventKind.MissionStarted => "started:" + Mission?.ToString(CultureInfo.InvariantCulture),
            AnalyticsEventKind.MissionComplete => "complete",
            _ => "failed",
        };

        /// <summary>The event as one line of JSON.</summary>
        public string ToJson()
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("event", Kind switch
                {
                    AnalyticsEventKind.MissionStarted => "started",
                    AnalyticsEventKind.MissionComplete => "complete",
                    _ => "failed",
                });
                if (Mission is { } mission)
                {
                    writer.WriteNumber("mission", mission);
                }

                writer.WriteStartObject("parameters");
                foreach (var (name, value) in Parameters)
                {
                    writer.WritePropertyName(name);
                    WriteValue(writer, value);
                }

                writer.WriteEndObject();
                writer.WriteEndObject();
            }

            return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }

        // Only plain values are written as JSON values; anything else goes in as its invariant text, so no
        // parameter can make the line fail to serialise.
        private static void WriteValue(Utf8JsonWriter writer, object? value)
        {
            switch (value)
            {
                case null:
                    writer.WriteNullValue();
                    break;
                case string text:
                    writer.WriteStringValue(text);
                    break;
                case bool flag:
                    writer.WriteBooleanValue(flag);
                    break;
                case int or long or short or byte or sbyte or ushort or uint:
                    writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                    break;
                case ulong big:
                    writer.WriteNumberValue(big);
                    break;
                case float or double when !double.IsFinite(Convert.ToDouble(value, CultureInfo.InvariantCulture)):
                    writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                    break;
                case float single:
                    writer.WriteNumberValue(single);
                    break;
                case double number:
                    writer.WriteNumberValue(number);
                    break;
                case decimal money:
                    writer.WriteNumberValue(money);
                    break;
                default:
                    writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                    break;
            }
        }
    }
}
