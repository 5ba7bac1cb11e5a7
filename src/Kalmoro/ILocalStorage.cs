/*
 * Keeps values under string keys with typed reads and writes; KalmoroSdk stores the device id
 * through it and InAppReviewManager reads its flag there.
 */
namespace Kalmoro;

/// <summary>The client library's key-value storage.</summary>
public interface ILocalStorage
{
    string GetString(string key);
    void SetString(string key, string value);
    int GetInt(string key);
    void SetInt(string key, int value);
    float GetFloat(string key);
    void SetFloat(string key, float value);
    bool GetBool(string key);
    void SetBool(string key, bool value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
}
