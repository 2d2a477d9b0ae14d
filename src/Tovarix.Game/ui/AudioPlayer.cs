using System.Collections;

namespace Tovarix.Game;

/// <summary>The three effects (muted by the mute button) and the anthem, which plays regardless and pays when heard to the end.</summary>
public sealed class AudioPlayer : Script
{
    public AudioSource? Hymn;
    /// <summary>Make the anthem on a worker thread once the game has started, not when first pressed.</summary>
    public bool PrepareHymn;

    /// <summary>Seconds of play before the anthem is made: after the start's own work and the interface's fade.</summary>
    public const float HymnPreparedAfter = 3;

    public Sprite? MuteButton;
    public Label? MuteLabel;

    private bool _mute;
    private bool _stoped;
    private string? _lastEffect;
    private long _lastEffectFrame = -1;

    public bool IsMuted => _mute;

    protected override void Start()
    {
        _mute = Profile.Get(Data.Mute) == 1;
        UpdateMuteButton();
        if (PrepareHymn) StartRoutine(PrepareHymnSoon());
    }

    // Synthesising the anthem takes about half a second: done on the frame's thread at the first press, it
    // froze the window.
    private IEnumerator PrepareHymnSoon()
    {
        yield return new WaitForSeconds(HymnPreparedAfter);
        Runtime.Resources.PrepareAudio(SoundLibrary.Hymn);
    }

    public void PlaySpecial() => PlayEffect("Special");
    public void PlayBuy() => PlayEffect("Buy");
    public void PlayMoneyMachine() => PlayEffect("MoneyMachine");

    public void Mute()
    {
        Profile.Set(Data.Mute, _mute ? 0 : 1);
        _mute = !_mute;
        UpdateMuteButton();
    }

    public void PlayHymn()
    {
        var hymn = Hymn;
        if (hymn is null) return;
        hymn.Clip ??= Runtime.Resources.LoadAudio(SoundLibrary.Hymn);
        if (!hymn.IsPlaying)
        {
            hymn.Play();
            var length = hymn.Clip?.Length ?? 0;
            var engine = Finder.FindObjectOfType<Engine>();
            engine?.TaskScheduler?.CreateTask(() =>
            {
                if (!_stoped) Finder.FindObjectOfType<Engine>()?.HymnListened();
            }, length);
        }
        else
        {
            hymn.Stop();
            _stoped = true;
        }
    }

    private void PlayEffect(string path)
    {
        if (_mute) return;
        // One effect started again in the same frame would only play louder: ten levels bought with one
        // Shift-click sound once.
        if (path == _lastEffect && Runtime.Clock.FrameCount == _lastEffectFrame) return;
        _lastEffect = path;
        _lastEffectFrame = Runtime.Clock.FrameCount;
        var clip = Runtime.Resources.LoadAudio("Audio/" + path);
        var source = GameObject.AddComponent<AudioSource>();
        source.Volume = 0.5f;
        source.Clip = clip;
        source.Play();
        StartRoutine(DestroyAfter(source, clip?.Length ?? 0));
    }

    private static IEnumerator DestroyAfter(AudioSource source, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        source.Destroy();
    }

    // The switch shows the state the sound is in (a crossed-out speaker while muted), not what a press would do.
    private void UpdateMuteButton()
    {
        if (MuteButton is not null) MuteButton.SpriteName = _mute ? SpriteNames.SoundOff : SpriteNames.SoundOn;
        MuteLabel?.SetLocalizedText(_mute ? "%SoundSettingOff%" : "%SoundSettingOn%");
    }
}
