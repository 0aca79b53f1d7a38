using System.Collections;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// The main menu's button handlers, the back key, the sound toggle, the player-name panel, the rate and exit
/// panels and the jumps to the other scenes. Panels, labels and buttons are scene data.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>What the menu shows for a player who has not saved a name yet.</summary>
    public const string DefaultName = "New rider";

    /// <summary>The main menu of the world running on this thread (each world keeps its own); a destroyed one counts as absent.</summary>
    public static MainMenu? instance => World.Current?.Instances.Get<MainMenu>();

    public SceneObject? MainPanel;
    public SceneObject? Rate;
    public SceneObject? RateUs2;
    public SceneObject? chooseGame;
    public SceneObject? SetJockey;
    public SceneObject? Exit;
    public SceneObject? ChoosePlayerPnl;
    public SceneObject? getBonusPnl;
    public SceneObject? NamePnl;
    public UiText? PlayerName;
    public UiText? PlayerNameInApp;
    /// <summary>The name chip of the main panel.</summary>
    public UiText? NameChip;
    public UiButton? volumeBtn;
    public UiButton? ShowBtn;
    public UiButton? SelectGameBtn;
    /// <summary>Pictures of players 1, 2, 3.</summary>
    public string[] playerImage = new string[3];
    /// <summary>[0] sound off, [1] sound on.</summary>
    public string[] volImg = new string[2];
    public gameStartPoint? start;

    /// <summary>Shown instead of opening a page that is not configured.</summary>
    public SceneObject? NoStorePnl;

    private InputFacade? _input;
    private UiSystem? _ui;

    protected override void OnCreated()
    {
        _input = World.GetSystem<InputFacade>();
        _ui = World.GetSystem<UiSystem>();
        var kept = World.Instances.Get<MainMenu>();
        if (kept != null && kept != this && kept.IsAlive) return;
        World.Instances.Set(this);
        Prefs.demo.Set(World, 0);
        // The window is always landscape on the desktop; there is no orientation to set.
        Time.TimeScale = 1f;
        start = World.FindFirst<gameStartPoint>(includeInactive: true);
    }

    protected override void OnDestroyed()
    {
        World.Instances.ClearIf(this);
    }

    protected override void OnStarted() => StartSequence(AskForRating());

    private IEnumerator AskForRating()
    {
        yield return Wait.Seconds(5f);
        // Only a build with a page to rate on asks for a rating.
        if (Prefs.currentQuest.Get(World) != 0 && Pages.GamePage.Length > 0) RateUs2?.SetActive(true);
    }

    protected override void OnFrame()
    {
        // The back key leaves only from the main panel: on any other panel it is that panel's own back button,
        // which the UI has pressed already, so it never opens a panel the player did not ask for.
        if (_input == null || !_input.MenuBack || (_ui?.BackTaken ?? false)) return;
        if (MainPanel != null && MainPanel.ActiveInHierarchy && !AnyOpen(Rate, Exit, RateUs2, getBonusPnl, NamePnl, NoStorePnl))
            ExitWindow();
    }

    private static bool AnyOpen(SceneObject? a, SceneObject? b, SceneObject? c, SceneObject? d, SceneObject? e, SceneObject? f) =>
        (a?.ActiveInHierarchy ?? false) || (b?.ActiveInHierarchy ?? false) || (c?.ActiveInHierarchy ?? false) ||
        (d?.ActiveInHierarchy ?? false) || (e?.ActiveInHierarchy ?? false) || (f?.ActiveInHierarchy ?? false);

    public void play()
    {
        Show(Rate, false);
        Show(Exit, false);
        Show(MainPanel, false);
        Show(ChoosePlayerPnl, true);
    }

    public void ChoosePlayer1() => ChoosePlayer(0);
    public void ChoosePlayer2() => ChoosePlayer(1);
    public void ChoosePlayer3() => ChoosePlayer(2);

    private void ChoosePlayer(int index)
    {
        Prefs.Player.Set(World, index);
        var image = SelectGameBtn?.Image;
        if (image != null && index < playerImage.Length && !string.IsNullOrEmpty(playerImage[index])) image.picture = playerImage[index];
        Show(ChoosePlayerPnl, false);
        Show(chooseGame, true);
    }

    public void ChooseGame()
    {
        if (Prefs.JockeySet.Get(World) <= 0)
        {
            Show(start?.MainMenu, false);
            Show(SetJockey, true);
            return;
        }
        Show(chooseGame, true);
        if (ShowBtn != null) ShowBtn.interactable = Prefs.Show.Get(World) == 1;
    }

    public void ChooseRace()
    {
        Prefs.Scene.Set(World, 0);
        start?.gotoRaceInApp();
    }

    public void ChooseShow()
    {
        Show(chooseGame, false);
        Prefs.Scene.Set(World, 1);
        start?.gotoShowInApp();
    }

    public void GoToLoading() => World.Scenes.Load(SceneNames.Loading);

    public void GoToLevelSelection() => World.Scenes.Load(SceneNames.LevelSelection);

    public void playDemo()
    {
        Prefs.demo.Set(World, 1);
        Prefs.Player.Set(World, 0);
        Prefs.setTexture.Set(World, 0);
        World.Scenes.Load(SceneNames.Loading);
    }

    private StorePages Pages => World.GetSystem<GameSession>().StorePages;

    public void rateUrl() => OpenPage(Pages.GamePage);

    public void moregames() => OpenPage(Pages.MakerPage);

    /// <summary>The rating panel first, as the back-key path asks, but only where there is a page to rate on.</summary>
    public void ExitWindow()
    {
        Show(Exit, false);
        Show(chooseGame, false);
        if (Pages.GamePage.Length > 0) Show(Rate, true);
        else Show(Exit, true);
        Show(MainPanel, false);
    }

    public void RateNow()
    {
        OpenPage(Pages.GamePage);
        Show(MainPanel, true);
        Show(Rate, false);
        Show(Exit, false);
    }

    public void Ratelater()
    {
        Show(Rate, false);
        Show(Exit, true);
        Show(MainPanel, false);
    }

    public void Exityes() => World.Scenes.Quit();

    public void ExitNo()
    {
        Show(MainPanel, true);
        Show(Exit, false);
    }

    public void triggerAudio()
    {
        var audio = World.GetSystem<AudioSystem>();
        var image = volumeBtn?.Image;
        if (audio.ListenerVolume > 0f)
        {
            audio.ListenerVolume = 0f;
            if (image != null && !string.IsNullOrEmpty(volImg[0])) image.picture = volImg[0];
        }
        else
        {
            audio.ListenerVolume = 1f;
            if (image != null && !string.IsNullOrEmpty(volImg[1])) image.picture = volImg[1];
        }
    }

    public void YesToBonus() => Show(getBonusPnl, false);

    public void NoToBonus() => Show(getBonusPnl, false);

    public void ExitPnl()
    {
        Show(getBonusPnl, false);
        Show(MainPanel, true);
    }

    public void ChangeName()
    {
        Show(NamePnl, true);
        if (PlayerName != null) PlayerName.text = Prefs.PlayerName.Get(World);
    }

    public void SaveName()
    {
        string name = PlayerName?.text ?? "";
        Prefs.PlayerName.Set(World, name);
        if (PlayerNameInApp != null) PlayerNameInApp.text = name;
        if (Prefs.Started.Get(World) == 0) Prefs.Started.Set(World, 1);
        Show(NamePnl, false);
        // The main panel's chip and the jockey panel show the new name at once; an empty name leaves the jockey's.
        if (NameChip != null) NameChip.text = NameOrDefault(name);
        var jockeyName = SetJockey?.GetComponent<SetUpJockey>()?.NameField;
        if (jockeyName != null && name.Length > 0) jockeyName.text = name;
    }

    /// <summary>The name to show for a stored name: <see cref="DefaultName"/> while none is saved.</summary>
    public static string NameOrDefault(string stored) => stored.Length == 0 ? DefaultName : stored;

    /// <summary>Back button of the player choice.</summary>
    public void CloseChoosePlayer()
    {
        Show(ChoosePlayerPnl, false);
        Show(MainPanel, true);
    }

    /// <summary>Back button of the jockey setup: the player choice again, nothing stored.</summary>
    public void CloseJockeySetup()
    {
        Show(SetJockey, false);
        Show(start?.MainMenu, true);
        Show(ChoosePlayerPnl, true);
    }

    /// <summary>Back button of the mode choice.</summary>
    public void CloseChooseGame()
    {
        Show(chooseGame, false);
        Show(MainPanel, true);
    }

    /// <summary>The rider's portrait on the mode choice: back to the player choice.</summary>
    public void ReturnToChoosePlayer()
    {
        Show(chooseGame, false);
        Show(ChoosePlayerPnl, true);
    }

    /// <summary>The rate button of the rating offer: the store page, then the offer closes.</summary>
    public void RateUs2Now()
    {
        rateUrl();
        Show(RateUs2, false);
    }

    /// <summary>The not-now button of the rating offer.</summary>
    public void RateUs2Later() => Show(RateUs2, false);

    public void PlayGame() { }

    public void PlayFreeMode() { }

    // A page this build does not have is said in a small panel; nothing is opened.
    private void OpenPage(string address)
    {
        if (address.Length == 0) Show(NoStorePnl, true);
        else World.GetSystem<AddressOpener>().Open(address);
    }

    /// <summary>Closes the no-store-page panel.</summary>
    public void CloseNoStore() => Show(NoStorePnl, false);

    private static void Show(SceneObject? panel, bool on) => panel?.SetActive(on);
}
