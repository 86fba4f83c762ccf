/*
 * Selects the typed characters InputField accepts and whether it masks them.
 */
namespace Korvane.Engine.UI;

public enum InputContentType
{
    Standard,
    IntegerNumber,
    EmailAddress,
    Password,
}
