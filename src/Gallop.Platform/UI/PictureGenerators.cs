namespace Gallop.Platform;

public static partial class Pictures
{
    private static partial Picture? Generate(string name) => null;
}
