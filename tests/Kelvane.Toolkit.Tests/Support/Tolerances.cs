/*
 * Lets assertions accept vectors up to epsilon apart; the constant hash suits that loose equality.
 */
using System.Numerics;

namespace Kelvane.Toolkit.Tests.Support;

internal sealed class Vector3Tolerance(float epsilon = 1e-3f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= epsilon;

    public int GetHashCode(Vector3 v) => 0;
}
