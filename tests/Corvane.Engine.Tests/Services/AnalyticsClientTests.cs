/*
 * Checks the analytics client against real files in a temporary folder. LogEvent only buffers,
 * Flush starts a write in the background, and WhenWritten is awaited before a file is read.
 * Dispose is the exception, as it finishes the writing itself. The tests look at the exact JSON
 * lines, their order over many flushes, the refusal of unsupported values, and what happens to
 * events when an append fails.
 */
using System.Text.Json;
using Corvane.Engine.Services;

namespace Corvane.Engine.Tests.Services;

public class AnalyticsClientTests
{
    /// <summary>
    /// The 250 milliseconds make sure timestamps keep their fraction.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2025, 3, 1, 12, 0, 0, 250, TimeSpan.Zero);

    /// <summary>
    /// A file that does not exist yet counts as having no lines, so tests can look before the first
    /// write.
    /// </summary>
    private static string[] LinesOf(string path) => File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();

    [Fact]
    public async Task A_flushed_batch_is_one_json_line_per_event_with_parameters_in_order_and_typed()
    {
        using var folder = new TempFolder();
        var time = new ManualTime(Noon);
        using var client = new AnalyticsClient(new DataFolder(folder.Path), time: time);

        var parameters = new Dictionary<string, object> { ["level"] = "level_3", ["level_type"] = "gun", ["level_count"] = 7, ["level_loop"] = 1 };
        client.LogEvent("level_start", parameters);
        // The parameters must be captured inside LogEvent: the caller changes its dictionary
        // before the flush, and the written line still has to say level_3.
        parameters["level"] = "changed after reporting";
        // Time is taken when an event is logged, not when it is flushed. The first line keeps
        // 12:00:00.250 and the second gets 12:01:01.250, though one flush writes both.
        time.Now = Noon.AddSeconds(61);
        client.LogEvent("tick");
        Assert.Empty(LinesOf(client.EventsPath)); // buffered until flushed

        client.Flush();
        await client.WhenWritten();

        var lines = LinesOf(folder.File(AnalyticsClient.EventsFile));
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"time":"2025-03-01T12:00:00.250Z","event":"level_start","params":{"level":"level_3","level_type":"gun","level_count":7,"level_loop":1}}""", lines[0]);
        using var first = JsonDocument.Parse(lines[0]);
        var p = first.RootElement.GetProperty("params");
        Assert.Equal(JsonValueKind.String, p.GetProperty("level").ValueKind);
        Assert.Equal(JsonValueKind.Number, p.GetProperty("level_count").ValueKind);
        Assert.Equal("""{"time":"2025-03-01T12:01:01.250Z","event":"tick","params":{}}""", lines[1]);
    }

    [Fact]
    public async Task Later_flushes_append_after_earlier_ones_in_order()
    {
        using var folder = new TempFolder();
        using var client = new AnalyticsClient(new DataFolder(folder.Path));
        for (int batch = 0; batch < 20; batch++)
        {
            // The numbers run from 0 to 99 over all batches, so a lost, doubled or misplaced line
            // breaks the sequence.
            for (int i = 0; i < 5; i++) client.LogEvent("e", new Dictionary<string, object> { ["n"] = batch * 5 + i });
            // The writes are deliberately not awaited between batches, so a flush can come while
            // an earlier one is still writing, and order must hold even then.
            client.Flush();
        }
        await client.WhenWritten();
        var numbers = LinesOf(client.EventsPath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("n").GetInt32());
        Assert.Equal(Enumerable.Range(0, 100), numbers);
    }

    [Fact]
    public void Disposing_writes_what_is_still_buffered()
    {
        using var folder = new TempFolder();
        var client = new AnalyticsClient(new DataFolder(folder.Path));
        client.LogEvent("level_finish", new Dictionary<string, object> { ["result"] = "win", ["progress"] = "100" });
        // Dispose is synchronous and the file is read straight after it, so the buffered event
        // must be on disk when it returns.
        client.Dispose();
        var line = Assert.Single(LinesOf(client.EventsPath));
        // A numeric text stays a quoted string; types follow the value passed in, not its looks.
        Assert.Contains("\"progress\":\"100\"", line);
        Assert.Throws<ObjectDisposedException>(() => client.LogEvent("late"));
    }

    [Fact]
    public void Values_that_are_not_texts_bools_or_numbers_are_refused_naming_the_key()
    {
        using var folder = new TempFolder();
        using var client = new AnalyticsClient(new DataFolder(folder.Path));
        var e = Assert.Throws<ArgumentException>(() => client.LogEvent("level_start", new Dictionary<string, object> { ["when"] = DateTime.Now }));
        Assert.Contains("event 'level_start' parameter 'when' is a DateTime", e.Message);
        // One bad value refuses the whole event, and nothing of it stays in the buffer.
        Assert.Equal(0, client.BufferedCount);
    }

    [Fact]
    public async Task A_refused_write_is_reported_on_the_next_flush_and_retried_without_losing_events()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        using var client = new AnalyticsClient(new DataFolder(folder.Path), log);
        Directory.CreateDirectory(client.EventsPath); // a folder where the file should be: appending fails

        client.LogEvent("first");
        client.Flush();
        // The failed append does not surface here as an exception; the client keeps the event and
        // the error for later.
        await client.WhenWritten();
        // This flush reports the earlier failure to the log.
        client.Flush();
        Assert.Contains(log.DebugLines, l => l.StartsWith("analytics: could not append to", StringComparison.Ordinal));

        Directory.Delete(client.EventsPath);
        client.LogEvent("second");
        // The kept event goes out together with the new one and ahead of it, so the file reads as
        // if no append had failed.
        client.Flush();
        await client.WhenWritten();
        var events = LinesOf(client.EventsPath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
        Assert.Equal(new[] { "first", "second" }, events);
    }
}
