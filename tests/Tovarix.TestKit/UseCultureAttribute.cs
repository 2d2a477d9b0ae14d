using System.Globalization;
using System.Reflection;
using Xunit.Sdk;

namespace Tovarix.TestKit;

/// <summary>
/// Runs the tests of a class (or one test) with <paramref name="name"/> as the current culture and UI
/// culture, and puts back the ones before. The suite otherwise runs in whatever culture the machine has,
/// which on a build machine is the invariant one: text formatted in the player's culture went unseen.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class UseCultureAttribute(string name) : BeforeAfterTestAttribute
{
    private CultureInfo? _culture;
    private CultureInfo? _uiCulture;

    public override void Before(MethodInfo methodUnderTest)
    {
        _culture = CultureInfo.CurrentCulture;
        _uiCulture = CultureInfo.CurrentUICulture;
        var culture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    public override void After(MethodInfo methodUnderTest)
    {
        if (_culture is not null) CultureInfo.CurrentCulture = _culture;
        if (_uiCulture is not null) CultureInfo.CurrentUICulture = _uiCulture;
    }
}
