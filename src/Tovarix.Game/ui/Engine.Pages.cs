using System.Numerics;

namespace Tovarix.Game;

// Paging: the tabs, the swipes and the slide between pages.
public sealed partial class Engine
{
    private int _index;

    /// <summary>The page shown now; 0 is the main page.</summary>
    public int PageIndex => _index;

    public void ShowPage0() => ShowPage(0);
    public void ShowPage1() => ShowPage(1);
    public void ShowPage2() => ShowPage(2);
    public void ShowPage3() => ShowPage(3);
    public void ShowPage4() => ShowPage(4);
    public void ShowPage5() => ShowPage(5);
    public void ShowPage6() => ShowPage(6);
    public void ShowPage7() => ShowPage(7);

    public void SlideNext()
    {
        if (Clicks > CaptchaMax && _captchaTest == 1)
        {
            CaptchaResetWithMessage();
            return;
        }
        ShowPage(_index == Pages.Length - 1 ? 0 : _index + 1);
    }

    public void SlidePrevious()
    {
        if (Clicks > CaptchaMax && _captchaTest == 0)
        {
            CaptchaResetWithMessage();
            return;
        }
        ShowPage(_index == 0 ? Pages.Length - 1 : _index - 1);
    }

    /// <summary>Slides the shown page out and <paramref name="index"/> in, and moves the tab marker.</summary>
    public void ShowPage(int index)
    {
        if (index == _index) return;
        if (index < 0 || index >= Pages.Length) throw new IndexOutOfRangeException($"No page {index}.");
        var y = Pages[0].LocalPosition.Y;
        var curve = Pages[0].GetComponent<TweenPosition>()?.Curve ?? AnimationCurve.EaseInOut;
        // Only the two pages of this slide show: one still leaving from an earlier slide goes straight to its place.
        for (var i = 0; i < Pages.Length; i++)
            if (i != _index && i != index) Park(Pages[i]);
        if (_index < index)
        {
            Slide(Pages[_index], new Vector3(-800, y, 0), curve);
            Pages[index].LocalPosition = new Vector3(800, y, 0);
        }
        else
        {
            Slide(Pages[_index], new Vector3(800, y, 0), curve);
            Pages[index].LocalPosition = new Vector3(-800, y, 0);
        }
        Slide(Pages[index], new Vector3(0, y, 0), curve);
        if (LineBlue is not null) Slide(LineBlue, new Vector3(60 * index - 210, 0, 0), curve);
        _index = index;
    }

    private static void Park(GameObject page)
    {
        if (page.GetComponent<TweenPosition>() is not { IsRunning: true } slide) return;
        slide.Enabled = false;
        page.LocalPosition = slide.To;
    }

    // With reduced motion the page is simply there.
    private void Slide(GameObject go, Vector3 to, AnimationCurve curve)
    {
        if (Runtime.ReducedMotion)
        {
            Park(go);
            go.LocalPosition = to;
            return;
        }
        TweenPosition.Begin(go, 0.5f, to).Curve = curve;
    }
}
