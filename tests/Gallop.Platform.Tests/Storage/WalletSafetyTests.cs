/*
 * Runs CoinWallet against real files in a scratch folder: Open with a starting balance, then Add,
 * Save or FlushIfDirty, then checks of the balance, the log and what is left on disk. Two kinds of
 * trouble are kept apart. Damaged or oversized content is moved to a ".bad" file beside the wallet
 * and the starting balance is used, while a path that cannot be read at the moment stays in place.
 * xUnit makes a new instance for each test case, so folder and log are not shared, and Dispose
 * removes the folder.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Gallop.Platform.Tests.Storage;

/// <summary>The wallet file: its range, its size, and the places it cannot be read from.</summary>
public sealed class WalletSafetyTests : IDisposable
{
    private readonly StorageFolder _f = new();
    private readonly Log _log = new(null, echoToConsole: false);
    /// <summary>
    /// Hides System.IO.Path inside this class, so a test that needs the framework's class has to
    /// write its full name.
    /// </summary>
    private string Path => _f["wallet.txt"];

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_negative_stored_balance_is_reported_and_read_as_zero()
    {
        // Well formed but out of range, so the result is 0 and not the starting balance of 100.
        File.WriteAllText(Path, "coins=-250\n");
        var w = CoinWallet.Open(Path, _log, 100);
        Assert.Equal(0, w.Balance);
        Assert.True(_log.Contains("negative balance"));
        // No coins were added, so the rewritten file shows that the correction alone marks the
        // wallet as dirty.
        w.FlushIfDirty();
        Assert.Equal("coins=0\n", File.ReadAllText(Path));
    }

    [Fact]
    public void A_3_GB_sparse_wallet_is_kept_aside_without_being_read()
    {
        // 3L << 30 is 3,221,225,472 bytes, more than one byte array can hold. The L matters: the
        // same shift on an int would overflow to a negative length.
        StorageFolder.MakeSparse(Path, 3L << 30);
        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var w = CoinWallet.Open(Path, _log, 100);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(100, w.Balance);
        // The full length shows that the file was moved whole, not cut or rewritten.
        Assert.Equal(3L << 30, new FileInfo(Path + ".bad").Length);
        Assert.True(used < 256 * 1024, $"{used} bytes allocated");
    }

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a folder")]
    public async Task A_wallet_that_cannot_be_read_now_is_left_alone(string kind)
    {
        // On other systems the case returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        if (kind == "a FIFO") StorageFolder.MakeFifo(Path);
        else Directory.CreateDirectory(Path);

        // Opening a FIFO for reading can block until a writer appears. Running Open on a pool
        // thread turns such a hang into a timeout after 30 seconds.
        var w = await Task.Run(() => CoinWallet.Open(Path, _log, 100)).WaitAsync(TimeSpan.FromSeconds(30));
        w.Add(50);
        w.Save();

        // 100 to start with plus 50 added: the balance lives on in memory although Save must not
        // replace what stands at the path.
        Assert.Equal(150, w.Balance);
        Assert.True(_log.Contains("could not be read"));
        Assert.False(File.Exists(Path + ".bad"));
        Assert.True(kind == "a FIFO" ? File.Exists(Path) : Directory.Exists(Path));
    }

    [Fact]
    public void Failing_saves_are_reported_once()
    {
        Directory.CreateDirectory(_f["locked"]);
        var path = System.IO.Path.Combine(_f["locked"], "wallet.txt");
        // Opened while the folder still exists; swapping the folder for a file afterwards makes
        // saves fail even for root, whom file permissions would not stop.
        var w = CoinWallet.Open(path, _log, 0);
        Directory.Delete(_f["locked"]);
        File.WriteAllText(_f["locked"], "a file where the folder was"); // every write now fails
        for (int i = 0; i < 4; i++)
        {
            w.Add(10);
            w.Save();
        }
        // Four failed saves give one error, and the 40 coins stay in memory.
        Assert.Equal(1, _log.ErrorCount);
        Assert.Equal(40, w.Balance);
    }

    [Fact]
    public void Truncated_and_mutated_files_are_read_as_an_independent_reader_reads_them_or_kept_aside()
    {
        var good = "coins=1234567\n"u8.ToArray();
        var inputs = new List<byte[]>();
        // The bound is inclusive, giving 15 prefixes from empty to complete. From 7 bytes on they
        // are still valid, so "coins=12" must read as 12.
        for (int n = 0; n <= good.Length; n++) inputs.Add(good[..n]);
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var rng = new Random(31);
        byte[] interesting = "coins=-+0123456789 \n\r\t"u8.ToArray();
        for (int i = 0; i < 300; i++)
        {
            var m = new List<byte>(good);
            // One or two edits, as the upper bound is exclusive.
            for (int k = rng.Next(1, 3); k > 0; k--)
            {
                int at = rng.Next(m.Count);
                switch (rng.Next(4))
                {
                    case 0: m[at] = interesting[rng.Next(interesting.Length)]; break;
                    case 1: m[at] = (byte)rng.Next(256); break;
                    case 2: m.Insert(at, interesting[rng.Next(interesting.Length)]); break;
                    default: m.RemoveAt(at); break;
                }
            }
            inputs.Add(m.ToArray());
        }
        // One above the int range must be kept aside; the next input, the largest int, must be
        // read.
        inputs.Add("coins=2147483648"u8.ToArray());
        inputs.Add("coins=2147483647"u8.ToArray());

        var shape = new Regex(@"^coins=([+-]?[0-9]+)$", RegexOptions.CultureInvariant);
        int read = 0, aside = 0;
        foreach (var input in inputs)
        {
            int? expected = null;
            try
            {
                // The strict decoder throws on invalid UTF-8, which leaves the expected value
                // null, meaning kept aside.
                var m = shape.Match(new UTF8Encoding(false, true).GetString(input).Trim());
                // "coins=-12" gives 0, but a number below the int range gives null, although
                // negatives are otherwise raised to zero.
                if (m.Success && long.TryParse(m.Groups[1].Value, out long v) && v <= int.MaxValue && v >= int.MinValue) expected = (int)Math.Max(0, v);
            }
            catch (DecoderFallbackException) { }
            if (input.Length == 0) expected = null; // empty: damaged too
            // A ".bad" file left by the previous input would falsify the checks below.
            File.Delete(Path + ".bad");
            File.WriteAllBytes(Path, input);

            var log = new Log(null, echoToConsole: false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var w = CoinWallet.Open(Path, log, 42);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;

            string what = Encoding.UTF8.GetString(input);
            Assert.True(used < 64 * 1024, $"'{what}': {used} bytes allocated");
            if (expected is int e)
            {
                Assert.True(e == w.Balance, $"'{what}': {w.Balance}, expected {e}");
                Assert.False(File.Exists(Path + ".bad"), what);
                read++;
            }
            else
            {
                Assert.True(w.Balance == 42, $"'{what}': {w.Balance}");
                Assert.True(File.Exists(Path + ".bad"), what);
                aside++;
            }
        }
        // Keeps the loop from passing without testing much: both outcomes must have come up more
        // than 20 times.
        Assert.True(read > 20 && aside > 20, $"{read} read, {aside} kept aside");
    }
}
