/*
 * Runs a child process against one data folder, kills it and starts it again, and follows a
 * counter through the restarts. Probe starts the child and collects its output lines. The first
 * line tells what the child found in the folder, and the last "saved" line tells which save it had
 * reported before it died. The kill loop carries both numbers forward as lower bounds for what the
 * next start may read. A second test holds the folder in this process and expects the child to be
 * turned away.
 */
using System.Diagnostics;
using System.Globalization;
using Handheld.Engine.Storage;
using Handheld.Engine.Tests.Hosting;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Storage;

// A process that saves in a loop is killed at random moments, again and again: every start reads a complete
// store whose counter never goes back past a save that was reported done, and the killed process never
// leaves the folder locked.
public sealed class KillTests : EngineTest
{
    private const int Kills = 34;
    private readonly TempFolder dir = new();

    public override void Dispose()
    {
        dir.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Output lines arrive on another thread than the test's, so the list is touched only under
    /// gate, and arrived is released once for each line.
    /// </summary>
    private sealed class Probe : IDisposable
    {
        private readonly Process process;
        private readonly object gate = new();
        private readonly List<string> lines = new();
        private readonly SemaphoreSlim arrived = new(0);

        public Probe(string folder)
        {
            var start = DotnetChild.For("FaultProbe.dll", "save", folder);
            start.RedirectStandardError = false;
            process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) =>
            {
                // A null marks the end of the output, not a line. Releasing the semaphore for it
                // would let FirstLine index an empty list.
                if (e.Data is null) return;
                lock (gate) lines.Add(e.Data);
                arrived.Release();
            };
            process.Start();
            process.BeginOutputReadLine();
        }

        public string FirstLine(TimeSpan timeout)
        {
            if (!arrived.Wait(timeout)) throw new TimeoutException("the probe said nothing");
            lock (gate) return lines[0];
        }

        public int LastSaved()
        {
            lock (gate)
            {
                // Searches from the newest line back. "saved 41" gives 41, since the prefix is 6
                // characters long; -1 means no save was reported and leaves the caller's maximum
                // as it is.
                for (int i = lines.Count - 1; i >= 0; i--)
                    if (lines[i].StartsWith("saved ", StringComparison.Ordinal)) return int.Parse(lines[i].AsSpan(6), CultureInfo.InvariantCulture);
                return -1;
            }
        }

        public void Kill()
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(); // also drains the output read so far
        }

        public void Dispose()
        {
            // Does the killing when an assertion ended the test before its own call to Kill.
            if (!process.HasExited) Kill();
            process.Dispose();
        }
    }

    [Fact]
    public void Kills_at_random_moments_never_tear_the_store_or_take_progress_back()
    {
        var rng = new System.Random(2212);
        int acknowledged = 0, previousStart = 0, killedDuringSaves = 0;
        var clock = Stopwatch.StartNew();
        for (int run = 0; run < Kills; run++)
        {
            using var probe = new Probe(dir.Path);
            string first = probe.FirstLine(TimeSpan.FromSeconds(30));
            var parts = first.Split(' ');
            Assert.True(parts[0] == "open", $"run {run}: {first}");
            int start = int.Parse(parts[1], CultureInfo.InvariantCulture);
            Assert.True(parts[2] == "complete", $"run {run}: the store read {start} but the other values did not match");
            // Not an equality: a save can be complete on disk before its line is out. The last
            // line may say 41 while the folder already holds 42.
            Assert.True(start >= acknowledged, $"run {run}: read {start}, but {acknowledged} was saved before the kill");
            Assert.True(start >= previousStart, $"run {run}: read {start} after {previousStart}");
            previousStart = start;

            Thread.Sleep(rng.Next(0, 80));
            // Kill comes before LastSaved because it waits for the output to drain; read earlier,
            // the last reported save could be missed.
            probe.Kill();
            int saved = probe.LastSaved();
            if (saved > start) killedDuringSaves++;
            acknowledged = Math.Max(acknowledged, saved);
        }

        // The last state opens here too, as the game would open it.
        var final = PreferencesStore.OpenExclusive(dir.Path, out var claim, out _);
        Assert.Equal(DataFolderClaim.Claimed, claim);
        Assert.True(final!.GetInt("COUNTER1") >= acknowledged);
        final.Close();
        // Not vacuous: kills came after saves had gone through (most do; a busy machine may start slowly).
        Assert.True(killedDuringSaves > 0, $"none of {Kills} kills came after a save");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(120), $"the kills took {clock.Elapsed}");
    }

    [Fact]
    public void A_second_process_on_a_held_folder_is_refused()
    {
        // Disposal runs in reverse order, so the child is gone before the store is closed.
        using var held = PreferencesStore.OpenExclusive(dir.Path, out _, out _) is { } s ? new Holder(s) : throw new InvalidOperationException();
        using var probe = new Probe(dir.Path);
        Assert.StartsWith("refused InUse", probe.FirstLine(TimeSpan.FromSeconds(30)));
    }

    private sealed class Holder(PreferencesStore store) : IDisposable
    {
        public void Dispose() => store.Close();
    }
}
