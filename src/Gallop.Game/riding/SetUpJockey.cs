using System.Numerics;
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>A jockey look: the colours put on the rider's silks and helmet, and the swatch shown on its button.</summary>
public sealed record JockeyLook(string Name, Vector4 Silks, Vector4 SilksSecondary, Vector4 Helmet, string Picture = "");

/// <summary>
/// The jockey setup panel of the main menu: the player picks the jockey's look before the first race.
/// Confirming it once marks the jockey as set up, so the menu stops sending the player here.
/// </summary>
public sealed class SetUpJockey : Component
{
    /// <summary>The jockey model shown with the panel.</summary>
    public SceneObject? MainModel;
    /// <summary>The jockey's body; its colours are the chosen look.</summary>
    public RiderRig? PlayerBody;
    /// <summary>Shown again when the panel closes.</summary>
    public SceneObject? MainMenu;
    public UiText? NameField;
    private string MyName = "Jockey";
    /// <summary>The selectable looks; index 0 is the default.</summary>
    public List<JockeyLook> Tex = new();
    /// <summary>Shows the chosen look's name.</summary>
    public UiText? LookName;
    /// <summary>The frame behind the chosen look's button, moved to <see cref="RingPlaces"/>[x].</summary>
    public UiRect? SelectedRing;
    public List<Vector2> RingPlaces = new();
    private int texNo;

    public int ChosenLook => texNo;

    protected override void OnStarted()
    {
        Wear(0);
        Prefs.JockeyTex.Set(World, 0);
        if (NameField != null) NameField.text = MyName;
        Prefs.JockeyName.Set(World, MyName);
    }

    public void SetTexture(int x)
    {
        if (x < 0 || x >= Tex.Count)
        {
            World.Log.Error($"Jockey setup: look {x} does not exist (0 to {Tex.Count - 1}); keeping look {texNo}.");
            return;
        }
        texNo = x;
        Wear(x);
        if (LookName != null) LookName.text = Tex[x].Name;
        if (SelectedRing != null && x < RingPlaces.Count) SelectedRing.anchoredPosition = RingPlaces[x];
    }

    public void GoToHome()
    {
        Prefs.JockeyTex.Set(World, texNo);
        Prefs.JockeySet.Set(World, 1);
        Object.SetActive(false);
        MainMenu?.SetActive(true);
    }

    private void Wear(int x)
    {
        if (PlayerBody == null || x < 0 || x >= Tex.Count) return;
        var look = Tex[x];
        PlayerBody.silksColor = look.Silks;
        PlayerBody.silksSecondaryColor = look.SilksSecondary;
        PlayerBody.helmetColor = look.Helmet;
    }
}
