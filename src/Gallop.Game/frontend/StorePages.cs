namespace Gallop.Game.Frontend;

/// <summary>
/// The two store pages the menu links to. Configuration, not player input: the opener still refuses anything
/// that is not an absolute https address.
/// </summary>
public sealed class StorePages
{
    /// <summary>The pages of the released game.</summary>
    public static StorePages Default { get; } = new();

    /// <summary>The game's own page (rating).</summary>
    public string GamePage { get; init; } = "https://gallop.example/store/gallop";

    /// <summary>The maker's page (more games).</summary>
    public string MakerPage { get; init; } = "https://gallop.example/store/maker";
}
