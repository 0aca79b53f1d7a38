namespace Gallop.Platform;

/// <summary>Hands an address to the system's browser or store application.</summary>
public interface IAddressOpenerBackend
{
    /// <summary>Starts the system's opener with the address as a single argument (never through a shell).</summary>
    void Open(Uri address);
}

/// <summary>
/// Opens store pages. Only absolute https addresses are passed on, so a page address from configuration can never
/// turn into a command or a local file. Without a backend (headless, tests) it only remembers what was asked.
/// </summary>
public sealed class AddressOpener : WorldSystem
{
    public IAddressOpenerBackend? Backend { get; set; }

    /// <summary>The addresses that were opened, oldest first.</summary>
    public List<string> Opened { get; } = new();

    public bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            World.Log.Error($"Not opening \"{address}\": only https addresses are opened.");
            return false;
        }
        Opened.Add(uri.AbsoluteUri);
        try { Backend?.Open(uri); }
        catch (Exception e) { World.Log.Error($"Could not open {uri.AbsoluteUri}: {e.Message}"); }
        return true;
    }
}
