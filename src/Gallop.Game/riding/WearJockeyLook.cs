using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>
/// Dresses a jockey in the silks the player chose on the jockey setup panel ("JockeyTex"), once, when it
/// starts: the menu's hero, the shop's riders and the player's jockey in the race all wear them.
/// </summary>
public sealed class WearJockeyLook : Component
{
    public RiderRig? rider;
    public IReadOnlyList<JockeyLook> looks = Array.Empty<JockeyLook>();

    /// <summary>The look stored as chosen, or the first one when the stored index is out of range.</summary>
    public static JockeyLook? Chosen(World w, IReadOnlyList<JockeyLook> looks)
    {
        if (looks.Count == 0) return null;
        int i = Prefs.JockeyTex.Get(w);
        return looks[i >= 0 && i < looks.Count ? i : 0];
    }

    protected override void OnStarted()
    {
        rider ??= GetComponent<RiderRig>();
        var look = Chosen(World, looks);
        if (rider == null || look == null) return;
        rider.silksColor = look.Silks;
        rider.silksSecondaryColor = look.SilksSecondary;
        rider.helmetColor = look.Helmet;
    }
}
