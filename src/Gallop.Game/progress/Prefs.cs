using Gallop.Platform;

namespace Gallop.Game.Progress;

/// <summary>An integer settings key; absent reads as 0.</summary>
public readonly record struct IntPref(string Key)
{
    public int Get(SettingsStore s) => s.GetInt(Key);
    public int Get(World w) => w.Settings.GetInt(Key);
    public void Set(SettingsStore s, int value) => s.SetInt(Key, value);
    public void Set(World w, int value) => w.Settings.SetInt(Key, value);
}

/// <summary>A float settings key; absent reads as 0.0.</summary>
public readonly record struct FloatPref(string Key)
{
    public float Get(SettingsStore s) => s.GetFloat(Key);
    public float Get(World w) => w.Settings.GetFloat(Key);
    public void Set(SettingsStore s, float value) => s.SetFloat(Key, value);
    public void Set(World w, float value) => w.Settings.SetFloat(Key, value);
}

/// <summary>
/// A string settings key; absent reads as "". With <paramref name="Clean"/>, what is read and written goes through
/// it, so a value edited outside the game comes back as the game itself would have stored it.
/// </summary>
public readonly record struct StringPref(string Key, Func<string, string>? Clean = null)
{
    public string Get(SettingsStore s) => Cleaned(s.GetString(Key));
    public string Get(World w) => Cleaned(w.Settings.GetString(Key));
    public void Set(SettingsStore s, string value) => s.SetString(Key, Cleaned(value));
    public void Set(World w, string value) => w.Settings.SetString(Key, Cleaned(value));

    private string Cleaned(string value) => Clean == null ? value : Clean(value);
}

/// <summary>
/// Typed access to the keys of <see cref="PrefKeys"/> and the coin wallet, so a key's type is fixed in one place:
/// <c>Prefs.Tutorial.Get(World) == 1</c>, <c>Prefs.AddCoins(World, 500)</c>.
/// </summary>
public static class Prefs
{
    public static readonly IntPref CurrentLevel = new(PrefKeys.CurrentLevel);
    public static readonly IntPref Complete = new(PrefKeys.Complete);
    public static readonly IntPref GameEnd = new(PrefKeys.GameEnd);
    public static readonly IntPref gameEnd = new(PrefKeys.gameEnd);
    public static readonly IntPref currentQuest = new(PrefKeys.currentQuest);
    public static readonly IntPref Tutorial = new(PrefKeys.Tutorial);
    public static readonly IntPref Gems = new(PrefKeys.Gems);
    public static readonly IntPref Scene = new(PrefKeys.Scene);
    public static readonly IntPref Show = new(PrefKeys.Show);
    public static readonly IntPref JockeySet = new(PrefKeys.JockeySet);
    public static readonly IntPref JockeyTex = new(PrefKeys.JockeyTex);
    public static readonly StringPref JockeyName = new(PrefKeys.JockeyName);
    /// <summary>Cleaned and capped as typed names are, on the way in and on the way out.</summary>
    public static readonly StringPref PlayerName = new(PrefKeys.PlayerName, Frontend.NameEntry.Clean);
    public static readonly IntPref Started = new(PrefKeys.Started);
    public static readonly IntPref Player = new(PrefKeys.Player);
    public static readonly IntPref demo = new(PrefKeys.demo);
    public static readonly IntPref setTexture = new(PrefKeys.setTexture);
    public static readonly IntPref RiddenHorse = new(PrefKeys.RiddenHorse);
    public static readonly IntPref Score = new(PrefKeys.Score);
    public static readonly IntPref Atk = new(PrefKeys.Atk);
    public static readonly FloatPref PlayerX = new(PrefKeys.PlayerX);
    public static readonly FloatPref PlayerY = new(PrefKeys.PlayerY);
    public static readonly FloatPref PlayerZ = new(PrefKeys.PlayerZ);
    public static readonly IntPref PreviousSave = new(PrefKeys.PreviousSave);

    /// <summary>Ownership flag of a character, keyed by its object's name: 1 owned, 0 or absent not owned.</summary>
    public static IntPref Owned(string characterObjectName) => new(characterObjectName);

    public static bool IsOwned(World w, string characterObjectName) => w.Settings.GetInt(characterObjectName) == 1;

    public static void SetOwned(World w, string characterObjectName) => w.Settings.SetInt(characterObjectName, 1);

    /// <summary>The level icon's hand-over: the race reads "CurrentLevel", the keeper later reads "Complete".</summary>
    public static void ChooseLevel(World w, int levelNumber)
    {
        Prefs.CurrentLevel.Set(w, levelNumber);
        Prefs.Complete.Set(w, levelNumber);
    }

    /// <summary>Stores the player's position under "PlayerX", "PlayerY", "PlayerZ".</summary>
    public static void SetPlayerPosition(World w, System.Numerics.Vector3 p)
    {
        w.Settings.SetFloat(PrefKeys.PlayerX, p.X);
        w.Settings.SetFloat(PrefKeys.PlayerY, p.Y);
        w.Settings.SetFloat(PrefKeys.PlayerZ, p.Z);
    }

    /// <summary>Balance of "coins" in the coin wallet.</summary>
    public static int Coins(World w) => w.Wallet.GetBalance(PrefKeys.Coins);

    /// <summary>Adds a signed amount to "coins" (negative for a purchase).</summary>
    public static void AddCoins(World w, int amount) => w.Wallet.Add(amount, PrefKeys.Coins);
}
