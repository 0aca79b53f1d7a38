using Gallop.Game.Progress;
using Gallop.Game.Scenes.Menu;
using Gallop.Platform;

namespace Gallop.Game.Scenes;

/// <summary>
/// The horse the player rides: the one on show when the shop was left ("setTexture" in the set of "Scene"),
/// if it is owned; otherwise the last one ridden; otherwise the set's first, which every player owns.
/// </summary>
internal static class ChosenHorse
{
    public static ShopScreen.Character Pick(World w, out int index)
    {
        var set = Prefs.Scene.Get(w) == 1 ? ShopScreen.ShowSet : ShopScreen.RaceSet;
        index = Prefs.setTexture.Get(w);
        if (!Owns(w, set, index))
        {
            index = Prefs.RiddenHorse.Get(w);
            if (!Owns(w, set, index)) index = 0;
        }
        return set[index];
    }

    private static bool Owns(World w, ShopScreen.Character[] set, int i) =>
        i >= 0 && i < set.Length && (i == 0 || Prefs.IsOwned(w, set[i].Name));
}
