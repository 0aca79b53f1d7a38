namespace Gallop.Platform;

/// <summary>
/// A component that makes its working storage as soon as it is built, even on a switched-off object (an effect
/// kept for later): its created call waits for the first switch-on, which should then allocate nothing.
/// </summary>
internal interface IReadiesWhileOff
{
    void ReadyWhileOff();
}
