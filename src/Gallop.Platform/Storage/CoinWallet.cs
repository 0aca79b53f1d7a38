using System.Globalization;
using System.Text;

namespace Gallop.Platform;

/// <summary>
/// The "coins" balance, in its own file (written atomically, like the settings). Adding never overflows: the
/// balance saturates at the integer limits and the clamp is logged. A damaged file is kept aside and the wallet
/// starts from its configured starting balance.
/// </summary>
public sealed class CoinWallet
{
    public const string Currency = "coins";

    private readonly string? _path;
    private readonly Log _log;
    private long _balance;
    private bool _dirty;

    private CoinWallet(string? path, Log log, int startingBalance)
    {
        _path = path;
        _log = log;
        _balance = startingBalance;
        StartingBalance = startingBalance;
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
        if (next > int.MaxValue || next < int.MinValue)
        {
            long clamped = Math.Clamp(next, int.MinValue, int.MaxValue);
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

    public void Save()
    {
        _dirty = false;
        if (_path == null) return;
        try
        {
            AtomicFile.Write(_path, Encoding.UTF8.GetBytes($"{Currency}={_balance.ToString(CultureInfo.InvariantCulture)}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Wallet could not be saved to {_path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        string text;
        try { text = File.ReadAllText(_path); }
        catch (IOException e)
        {
            _log.Error($"Wallet file {_path} could not be read ({e.Message}); starting from {StartingBalance}.");
            return;
        }
        var line = text.Trim();
        const string prefix = Currency + "=";
        if (line.StartsWith(prefix, StringComparison.Ordinal) &&
            int.TryParse(line.AsSpan(prefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            _balance = value;
            return;
        }
        var aside = AtomicFile.MoveAside(_path);
        _log.Error($"Wallet file {_path} is damaged; kept as {aside ?? "(could not move it)"} and starting from {StartingBalance}.");
    }
}
