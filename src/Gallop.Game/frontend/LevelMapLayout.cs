using System.Globalization;
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// Places the level icons of a container on the level map by their level number (their object's name), so the
/// keeper's copies, which all start on the template's spot, line up along the path. Runs once, when the screen
/// starts: the icons are made while the scene is being created, before this.
/// </summary>
public sealed class LevelMapLayout : Component
{
    /// <summary>Centre of level 1 in the container's rectangle (reference pixels, y down).</summary>
    public Vector2 origin = new(65f, 350f);
    /// <summary>From one level's centre to the next one's.</summary>
    public Vector2 step = new(50f, 0f);
    /// <summary>Added to even levels, so consecutive levels alternate between two rows.</summary>
    public Vector2 alternate = new(0f, 200f);

    public Vector2 CentreOf(int level) => CentreOf(origin, step, alternate, level);

    public static Vector2 CentreOf(Vector2 origin, Vector2 step, Vector2 alternate, int level) =>
        origin + step * (level - 1) + (level % 2 == 0 ? alternate : Vector2.Zero);

    protected override void OnStarted() => Arrange();

    /// <summary>Puts every child named with a level number on its spot; other children are left where they are.</summary>
    public void Arrange()
    {
        var kids = Object.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var kid = kids[i];
            var rect = kid.GetComponent<UiRect>();
            if (rect == null || !int.TryParse(kid.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) continue;
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.pivot = new Vector2(0.5f);
            rect.anchoredPosition = CentreOf(n);
        }
    }
}
