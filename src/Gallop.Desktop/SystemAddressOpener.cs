using System.Diagnostics;
using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>
/// Opens an address with the system's own opener. The address is passed as one argument and no shell is
/// involved, so nothing in it can be read as a command.
/// </summary>
public sealed class SystemAddressOpener : IAddressOpenerBackend
{
    public void Open(Uri address)
    {
        if (address.Scheme != Uri.UriSchemeHttps) throw new ArgumentException($"only https addresses are opened, not \"{address}\"", nameof(address));
        var psi = StartInfoFor(address, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
        using var process = Process.Start(psi);
    }

    /// <summary>The opener for this system with the address as its only argument.</summary>
    public static ProcessStartInfo StartInfoFor(Uri address, bool windows, bool macOs)
    {
        var psi = new ProcessStartInfo
        {
            FileName = windows ? "rundll32.exe" : macOs ? "open" : "xdg-open",
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        if (windows) psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        psi.ArgumentList.Add(address.AbsoluteUri);
        return psi;
    }
}
