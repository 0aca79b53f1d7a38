namespace Gallop.Game.Progress;

/// <summary>
/// Every settings-store key the game uses, in one place. Keys are case-sensitive: <see cref="GameEnd"/> and
/// <see cref="gameEnd"/> are two unrelated keys. Absent integers read as 0, floats as 0.0, strings as "".
/// Character ownership flags are keyed by the character object's own name (see <see cref="Prefs.Owned"/>).
/// </summary>
public static class PrefKeys
{
    /// <summary>int, absent 0. Written by the level icon's Play (chosen level); read by the mission manager when
    /// the race scene starts. 1-based level being played.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>int, absent 0. Written by the level icon's Play (same number as <see cref="CurrentLevel"/>); read by
    /// LevelManger.LevelCompleted. 1-based level whose result is recorded.</summary>
    public const string Complete = "Complete";

    /// <summary>int, absent 0. LevelManger.LevelCompleted writes 1 after level 19; read by the keeper when it starts
    /// (not 1 → unlock every level).</summary>
    public const string GameEnd = "GameEnd";

    /// <summary>int, absent 0. Not <see cref="GameEnd"/>! Only the shop's reset writes it (0); read by the shop when
    /// it starts (1 → reset progress keys).</summary>
    public const string gameEnd = "gameEnd";

    /// <summary>int, absent 0. Written by the mission manager's saveData (0-based mission index) and the shop's reset
    /// (0); read by the main menu (non-zero → rate-us panel) and food pickups (0 → eating animation).</summary>
    public const string currentQuest = "currentQuest";

    /// <summary>int, absent 0. The tutorial overlay writes 1 when finished or skipped; read by the countdown
    /// (anything but 1 shows the tutorial).</summary>
    public const string Tutorial = "Tutorial";

    /// <summary>int, absent 0. Gem balance; written by shop purchases, rewarded videos and gem daily rewards; read by
    /// the shop and gem balance labels. Gems are not in the coin wallet.</summary>
    public const string Gems = "Gems";

    /// <summary>int, absent 0. Main menu writes 0 (race mode) or 1 (show mode); read by the shop to pick its list.</summary>
    public const string Scene = "Scene";

    /// <summary>int, absent 0. Nothing writes it; the main menu's show-mode button is interactive only at 1.</summary>
    public const string Show = "Show";

    /// <summary>int, absent 0. Jockey setup writes 1 when left for the main menu; main menu sends the player to the
    /// jockey setup while it is 0 or less.</summary>
    public const string JockeySet = "JockeySet";

    /// <summary>int, absent 0. Jockey setup writes 0 when it starts and the chosen look when left; nothing reads it.</summary>
    public const string JockeyTex = "JockeyTex";

    /// <summary>string, absent "". Jockey setup writes "Jockey" when it starts; nothing reads it.</summary>
    public const string JockeyName = "JockeyName";

    /// <summary>string, absent "". Main menu writes the name field when the name panel is confirmed and reads it
    /// when the panel opens.</summary>
    public const string PlayerName = "PlayerName";

    /// <summary>int, absent 0. Main menu writes 1 the first time a name is confirmed; read only to decide that.</summary>
    public const string Started = "Started";

    /// <summary>int, absent 0. Main menu's character buttons write 0, 1, 2; its demo button writes 0; nothing reads it.</summary>
    public const string Player = "Player";

    /// <summary>int, absent 0. Main menu writes 0 when created, 1 from its demo button; nothing reads it.</summary>
    public const string demo = "demo";

    /// <summary>int, absent 0. Demo button writes 0; the shop writes the character on show every frame; the race and
    /// the menu put that horse under the player when it is owned.</summary>
    public const string setTexture = "setTexture";

    /// <summary>int, absent 0. The race scene writes the index (in the shop's set of "Scene") of the horse it put
    /// under the player; read by the race and the menu when the horse on show in the shop is not owned.</summary>
    public const string RiddenHorse = "RiddenHorse";

    /// <summary>int, absent 0. Cleared (0) by the shop's reset; nothing reads it.</summary>
    public const string Score = "Score";

    /// <summary>int, absent 0. The attack point writes the attacks left after every attack and reads it when it starts.</summary>
    public const string Atk = "Atk";

    /// <summary>float, absent 0.0. Player spawner and checkpoints write the player's position; nothing reads it.</summary>
    public const string PlayerX = "PlayerX";

    /// <summary>float, absent 0.0. See <see cref="PlayerX"/>.</summary>
    public const string PlayerY = "PlayerY";

    /// <summary>float, absent 0.0. See <see cref="PlayerX"/>.</summary>
    public const string PlayerZ = "PlayerZ";

    /// <summary>int, absent 0. Checkpoints write 10 when the player enters them; nothing reads it.</summary>
    public const string PreviousSave = "PreviousSave";

    /// <summary>Coin wallet currency (not a settings key). Read by the shop and coin labels; added to by mission
    /// scoring, reward doubling, saveData, shop purchases (negative), rewarded videos and non-gem rewards.</summary>
    public const string Coins = "coins";

    /// <summary>The level whose completion sets <see cref="GameEnd"/>.</summary>
    public const int GameEndLevel = 19;
}
