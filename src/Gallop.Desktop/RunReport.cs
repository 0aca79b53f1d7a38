/*
 * Builds a run's JSON in memory, general fields first and then what each section delegate adds to
 * the same root object, and only then writes it to disk. Failures in a section or in the file
 * write go to the world's log.
 */
using System.Text.Json;
using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>The JSON report of a run: the active scene, the clock and every settings-store key.</summary>
public static class RunReport
{
    public static void Write(string path, World world, int frames)
    {
        using var ms = new MemoryStream();
        // The writer's own block ends before the bytes are taken below, because disposing it
        // flushes what it still buffers into the stream.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", world.Scenes.ActiveName);
            w.WriteNumber("frames", frames);
            w.WriteNumber("gameSeconds", Math.Round(world.Time.TimeSinceStart, 4));
            w.WriteNumber("timeScale", world.Time.TimeScale);
            w.WriteStartObject("settings");
            // Ordinal order keeps the output independent of culture and of the store's own order.
            foreach (var key in world.Settings.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                // A value that is not an int, float or string matches no case, so its key is left
                // out.
                switch (world.Settings.GetRaw(key))
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f: w.WriteNumber(key, f); break;
                    case string s: w.WriteString(key, s); break;
                }
            }
            w.WriteEndObject();
            w.WriteNumber("coins", world.Wallet.Balance);
            // Read before the sections run, so a failure logged by one of them is not in this
            // number.
            w.WriteNumber("errors", world.Log.ErrorCount);
            foreach (var section in Sections)
            {
                // Caught per section, so the remaining ones still run.
                try { section(w, world); }
                catch (Exception e) { world.Log.Error($"Report section failed: {e.Message}"); }
            }
            w.WriteEndObject();
        }
        // Other exception types reach the caller.
        try { AtomicFile.Write(path, ms.ToArray()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"The report could not be written to {path}: {SafeFile.Excerpt(e.Message, 200)}");
        }
    }

    // Extra sections (the mission's state and the like); each writes nothing when its subject is absent.
    private static readonly Action<Utf8JsonWriter, World>[] Sections = [MissionReport.Write, MissionReport.WriteSaveFile, ServicesReport.Write, RanchReport.Write, CameraReport.Write, RaceReport.Write, ValleyReport.Write];
}
