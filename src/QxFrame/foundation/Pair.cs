namespace QxFrame;

/// <summary>A two-element tuple that is also a framework object. Equal pairs have equal elements by their own equality.</summary>
[Serializable]
public class Pair<T1, T2> : QxObject
{
    private static int s_HashWidth = 64536;

    private T1 m_A;
    private T2 m_B;

    public Pair(T1 item1, T2 item2)
    {
        m_A = item1;
        m_B = item2;
    }

    public Pair(Pair<T1, T2> p)
    {
        ArgumentNullException.ThrowIfNull(p);
        m_A = p.m_A;
        m_B = p.m_B;
    }

    public Pair()
    {
        m_A = default!;
        m_B = default!;
    }

    public T1 A
    {
        get => m_A;
        set => m_A = value;
    }

    public T2 B
    {
        get => m_B;
        set => m_B = value;
    }

    /// <summary>The factor of <see cref="B"/>'s hash in <see cref="GetHashCode"/>; one per pair type.</summary>
    public static int HashWidth
    {
        get => s_HashWidth;
        set => s_HashWidth = value;
    }

    /// <summary>True for a pair of the same type with equal elements; an absent element equals only an absent one.</summary>
    public override bool Equals(object? obj) =>
        obj is Pair<T1, T2> p && p.GetType() == GetType() && EqualityComparer<T1>.Default.Equals(m_A, p.m_A) &&
        EqualityComparer<T2>.Default.Equals(m_B, p.m_B);

    /// <summary><see cref="A"/>'s hash + <see cref="HashWidth"/> × <see cref="B"/>'s hash, wrapping; an absent element hashes as 0.</summary>
    public override int GetHashCode() => unchecked((m_A?.GetHashCode() ?? 0) + HashWidth * (m_B?.GetHashCode() ?? 0));

    /// <summary>"(A, B)".</summary>
    public override string ToString() => "(" + m_A + ", " + m_B + ")";

    public static bool operator ==(Pair<T1, T2>? a, Pair<T1, T2>? b) => a is null ? b is null : b is not null && a.Equals(b);

    public static bool operator !=(Pair<T1, T2>? a, Pair<T1, T2>? b) => !(a == b);

    /// <summary>True when the pair is present.</summary>
    public static implicit operator bool(Pair<T1, T2>? p) => p is not null;
}
