namespace Gallop.Platform;

/// <summary>What a horse's legs are doing; set by whoever drives the horse.</summary>
public enum HorseGait { Idle, Walk, Trot, Gallop, Jump, Stop }
