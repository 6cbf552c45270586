namespace Hookwire.Platform;

/// <summary>Persistent 32-bit integers under text keys. A read names the value returned when the key is absent.</summary>
public interface IProgressStore
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);
}
