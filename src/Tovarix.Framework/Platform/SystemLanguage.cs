/*
 * Names the language an IPlatform reports; an unset value is Unknown, not English.
 */
namespace Tovarix.Framework.Platform;

public enum SystemLanguage
{
    Unknown,
    English,
    Russian,
    Belarusian,
    Ukrainian,
    French,
    German,
    Other,
}
