/*
 * Converts arrays to and from JSON through a wrapper object; a bare array needs FixJson before
 * FromJson.
 */
using System.Text.Json;

/// <summary>JSON arrays wrapped in an object with one member "Items".</summary>
public static class JsonHelper
{
    sealed class Wrapper<T> { public T[]? Items { get; set; } }

    /// <summary>
    /// Without IncludeFields the serializer skips public fields of T.
    /// </summary>
    static readonly JsonSerializerOptions Plain = new() { IncludeFields = true };
    static readonly JsonSerializerOptions Pretty = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>
    /// JSON null or a missing Items gives an empty array; malformed text throws.
    /// </summary>
    public static T[] FromJson<T>(string json) =>
        JsonSerializer.Deserialize<Wrapper<T>>(json, Plain)?.Items ?? Array.Empty<T>();

    public static string ToJson<T>(T[] array, bool prettyPrint = false) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? Pretty : Plain);

    /// <summary>
    /// Joins text without parsing it: [1,2] becomes {"Items":[1,2]}.
    /// </summary>
    public static string FixJson(string value) => "{\"Items\":" + value + "}";
}
