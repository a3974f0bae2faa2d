using Clearway.Engine;

/// <summary>
/// The size of the interface in percent of its own (75 to 150), kept in the preference store. A stored value that
/// is missing, 0 or out of range reads as 100; setting it stores it (held to the range) and tells
/// <see cref="Changed"/> at once.
/// </summary>
public static class InterfaceScale
{
    public const int Min = 75, Max = 150, Default = 100;

    public static int Percent
    {
        get
        {
            int p = Prefs.GetInt(PreferenceKeys.InterfaceScale, 0);
            return p is >= Min and <= Max ? p : Default;
        }
        set
        {
            Prefs.SetInt(PreferenceKeys.InterfaceScale, Math.Clamp(value, Min, Max));
            Changed?.Invoke();
        }
    }

    public static event Action? Changed;

    internal static void ResetForTests() => Changed = null;
}
