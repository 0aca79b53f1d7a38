using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>Switches the front end between the menu's root and the shop's roots.</summary>
public sealed class gameStartPoint : Component
{
    public SceneObject? MainMenu;
    public SceneObject? InApp;
    public SceneObject? RaceInApp;
    public SceneObject? ShowInApp;

    protected override void OnStarted()
    {
        MainMenu?.SetActive(true);
        InApp?.SetActive(false);
        RaceInApp?.SetActive(false);
        ShowInApp?.SetActive(false);
    }

    public void gotoMainMenu()
    {
        ShowInApp?.SetActive(false);
        RaceInApp?.SetActive(false);
        InApp?.SetActive(false);
        MainMenu?.SetActive(true);
    }

    // Leaves the other mode's content as it is: only gotoMainMenu closes both.
    public void gotoRaceInApp()
    {
        MainMenu?.SetActive(false);
        InApp?.SetActive(true);
        RaceInApp?.SetActive(true);
    }

    public void gotoShowInApp()
    {
        MainMenu?.SetActive(false);
        InApp?.SetActive(true);
        ShowInApp?.SetActive(true);
    }
}
