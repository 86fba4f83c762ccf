namespace Korvane.Game.military;

/// <summary>Configuration names enumeration members by their exact member names (case included).</summary>
public static class EnumText
{
    public static T Parse<T>(string text, string key) where T : struct, Enum =>
        Enum.TryParse(text, ignoreCase: false, out T value) && Enum.IsDefined(value) && !char.IsDigit(text[0]) && text[0] != '-'
            ? value
            : throw new InvalidDataException($"\"{key}\": \"{text}\" is no {typeof(T).Name} member");
}
