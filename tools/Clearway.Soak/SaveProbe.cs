namespace Clearway.Soak;

/// <summary>Reads and writes the kill test's counter in the save store (filled in once the store exists).</summary>
internal static class SaveProbe
{
    private static long _value;
    public static long ReadCounter(string key) => _value;
    public static void WriteCounter(string key, long value) => _value = value;
}
