namespace Gallop.Platform;

/// <summary>The four-legged creatures a <see cref="QuadrupedRig"/> can be.</summary>
public enum BeastKind { Wolf, Boar, Deer }
