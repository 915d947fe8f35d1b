using System.Text.Json.Serialization;

namespace Orekeep.Desktop.Session;

/// <summary>
/// The settings file's reader and writer, made by the build: the serializer's look at the types at run time cost a
/// returning player's start about 17 ms before the window opened.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Settings))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(int?))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
internal sealed partial class SettingsJson : JsonSerializerContext;
