namespace Gallop.Game.Frontend;

/// <summary>
/// The two store pages the menu links to. Configuration, not player input: the opener still refuses anything
/// that is not an absolute https address.
/// </summary>
public static class StorePages
{
    /// <summary>The game's own page (rating).</summary>
    public static string GamePage { get; set; } = "https://gallop.example/store/gallop";

    /// <summary>The maker's page (more games).</summary>
    public static string MakerPage { get; set; } = "https://gallop.example/store/maker";
}
