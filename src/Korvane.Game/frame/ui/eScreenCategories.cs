/*
 * Numbers the screen categories explicitly, with Unknown as the default value.
 */
namespace Korvane.Game.frame.ui;

public enum eScreenCategories
{
    Unknown = 0,
    Alliance = 1,
}
