/*
 * Computes points along a line from a start and direction.
 */
using System.Numerics;

namespace Gallop.Platform;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>
    /// Distance counts in lengths of Direction: length 2, distance 3 moves 6.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
