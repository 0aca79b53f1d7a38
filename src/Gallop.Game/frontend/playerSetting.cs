using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>One character set of the shop; every array indexes the characters in display order.</summary>
public sealed class playerSetting
{
    /// <summary>The characters; each object's name is its ownership key.</summary>
    public SceneObject[] player = [];
    public SceneObject?[] Stats = [];
    /// <summary>Camera pose (position and rotation) per character.</summary>
    public SceneObject?[] CamPosition = [];
    public int[] prices = [];
    /// <summary>True: the price is in gems; false: in coins.</summary>
    public bool[] useGem = [];
    /// <summary>The camera that frames this set.</summary>
    public SceneObject? Camera;

    public int Count => player.Length;

    /// <summary>Why the set cannot be shown, or null when every array covers every character.</summary>
    public string? Problem()
    {
        if (Stats.Length < Count) return $"{Stats.Length} stats panels for {Count} characters";
        if (CamPosition.Length < Count) return $"{CamPosition.Length} camera poses for {Count} characters";
        if (prices.Length < Count) return $"{prices.Length} prices for {Count} characters";
        if (useGem.Length < Count) return $"{useGem.Length} currencies for {Count} characters";
        for (int i = 0; i < Count; i++)
            if (player[i] == null) return $"character {i} is missing";
        return null;
    }
}
