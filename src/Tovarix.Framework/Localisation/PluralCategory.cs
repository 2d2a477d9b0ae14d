namespace Tovarix.Framework.Localisation;

/// <summary>The forms a counted word takes, as languages divide the numbers between them.</summary>
public enum PluralCategory
{
    One,
    Few,
    Many,
    Other,
}
