namespace Haltrun.Engine;

/// <summary>
/// What a cache was built at: one value standing for the counters of the kinds it depends on.
/// Equal keys from one tracker mean none of those kinds changed in between. A default key
/// matches no key a tracker hands out, so a fresh cache always builds.
/// </summary>
internal readonly struct ChangeKey : IEquatable<ChangeKey>
{
    private readonly long value;

    internal ChangeKey(long value) => this.value = value;

    internal long Value => value;

    public bool Equals(ChangeKey other) => value == other.value;

    public override bool Equals(object? obj) => obj is ChangeKey k && Equals(k);

    public override int GetHashCode() => value.GetHashCode();

    public static bool operator ==(ChangeKey a, ChangeKey b) => a.value == b.value;

    public static bool operator !=(ChangeKey a, ChangeKey b) => a.value != b.value;

    public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
