using System.Globalization;
using System.Text;

namespace Gallop.Platform;

/// <summary>
/// The "coins" balance, in its own file (written atomically, like the settings). The balance stays within
/// 0..<see cref="int.MaxValue"/>: adding saturates at those limits and the clamp is logged, and a negative stored
/// balance is reported and read as 0. A damaged file is kept aside and the wallet starts from its configured
/// starting balance; a file that cannot be read now is left alone and not written this run.
/// </summary>
public sealed class CoinWallet
{
    public const string Currency = "coins";

    private readonly string? _path;
    private readonly Log _log;
    /// <summary>Largest wallet file read; the game's own is one short line.</summary>
    public const long MaxFileBytes = 256;

    private long _balance;
    private bool _dirty;
    private bool _keepFileAsItIs;
    private bool _saveFailureReported;

    private CoinWallet(string? path, Log log, int startingBalance)
    {
        _path = path;
        _log = log;
        StartingBalance = Math.Max(0, startingBalance);
        _balance = StartingBalance;
    }

    public int StartingBalance { get; }
    public string? FilePath => _path;

    public static CoinWallet InMemory(Log log, int startingBalance) => new(null, log, startingBalance);

    public static CoinWallet Open(string path, Log log, int startingBalance)
    {
        var w = new CoinWallet(path, log, startingBalance);
        w.Load();
        return w;
    }

    /// <summary>Balance of a currency; only "coins" exists, others read 0.</summary>
    public int GetBalance(string currency = Currency) => currency == Currency ? (int)_balance : 0;

    public int Balance => (int)_balance;

    /// <summary>Adds a signed amount to the balance.</summary>
    public void Add(int amount, string currency = Currency)
    {
        if (currency != Currency)
        {
            _log.Error($"Wallet has no currency \"{currency}\"; {amount} not added.");
            return;
        }
        long next = _balance + amount;
        if (next > int.MaxValue || next < 0)
        {
            long clamped = Math.Clamp(next, 0, int.MaxValue);
            _log.Error($"Wallet balance {_balance} + {amount} is out of range; kept at {clamped}.");
            next = clamped;
        }
        if (next == _balance) return;
        _balance = next;
        _dirty = true;
    }

    public void FlushIfDirty()
    {
        if (_dirty) Save();
    }

    /// <summary>Writes the file now. Never throws; a failure is reported once until a save succeeds again.</summary>
    public void Save()
    {
        _dirty = false;
        if (_path == null || _keepFileAsItIs) return;
        try
        {
            AtomicFile.Write(_path, Encoding.UTF8.GetBytes($"{Currency}={_balance.ToString(CultureInfo.InvariantCulture)}\n"));
            _saveFailureReported = false;
        }
        catch (Exception e)
        {
            if (_saveFailureReported) return;
            _saveFailureReported = true;
            _log.Error($"Wallet could not be saved to {_path}: {SafeFile.Excerpt(e.Message, 200)}");
        }
    }

    private void Load()
    {
        if (_path == null) return;
        var read = SafeFile.ReadText(_path, MaxFileBytes);
        if (read.Status == FileReadStatus.Missing) return;
        if (read.Status == FileReadStatus.Unreadable)
        {
            _keepFileAsItIs = true;
            _log.Error($"Wallet file {_path} could not be read ({read.Problem}); starting from {StartingBalance} and leaving the file as it is.");
            return;
        }
        string problem = read.Problem;
        if (read.IsOk)
        {
            var line = read.Text!.Trim();
            const string prefix = Currency + "=";
            if (line.StartsWith(prefix, StringComparison.Ordinal) &&
                int.TryParse(line.AsSpan(prefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                if (value >= 0)
                {
                    _balance = value;
                    return;
                }
                _balance = 0;
                _dirty = true;
                _log.Error($"Wallet file {_path} holds a negative balance ({value.ToString(CultureInfo.InvariantCulture)}); read as 0.");
                return;
            }
            problem = $"\"{SafeFile.Excerpt(line, 40)}\" is not \"{prefix}\" and a whole number";
        }
        var aside = AtomicFile.MoveAside(_path);
        _log.Error($"Wallet file {_path} is damaged ({problem}); kept as {aside ?? "(could not move it)"} and starting from {StartingBalance}.");
    }
}
