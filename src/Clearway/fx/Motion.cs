/// <summary>Reduced motion: while on, nothing moves that need not (a held block is not lifted).</summary>
public static class Motion
{
    public static bool Reduced { get; set; }
}
