/*
 * Plain data for one consumable item: its texts, pictures, model, price, and the amounts it
 * recovers or adds, which other code has to apply.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>An item that is used up (food, a potion).</summary>
public sealed class Usable
{
    public string itemName = "";
    /// <summary>Picture names.</summary>
    public string? icon;
    public string? iconSprite;
    /// <summary>
    /// As a colour this is opaque white, not the transparent black of a default Vector4.
    /// </summary>
    public Vector4 spriteColor = Vector4.One;
    public SceneObject? model;
    public string description = "";
    public string description2 = "";
    public string description3 = "";
    public int price = 10;
    public int hpRecover;
    public int mpRecover;
    public int atkPlus;
    public int defPlus;
    public int matkPlus;
    public int mdefPlus;
    public bool unusable;
    public string sendMsg = "";
}
