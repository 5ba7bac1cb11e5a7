namespace Kalmoro;

/// <summary>One parameter of an analytics event: a key and a string, int, long or double value.</summary>
public class EventParameter
{
    public EventParameter(string key, string value) => (Key, Value) = (key, value);

    public EventParameter(string key, int value) => (Key, Value) = (key, value);

    public EventParameter(string key, long value) => (Key, Value) = (key, value);

    public EventParameter(string key, double value) => (Key, Value) = (key, value);

    public string Key { get; set; }

    public object? Value { get; set; }
}
