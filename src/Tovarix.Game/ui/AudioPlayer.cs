using System.Collections;

namespace Tovarix.Game;

/// <summary>The three effects (muted by the mute button) and the anthem, which plays regardless and pays when heard to the end.</summary>
public sealed class AudioPlayer : Script
{
    public AudioSource? Hymn;
    /// <summary>Make the anthem on a worker thread once the game has started, not when first pressed.</summary>
    public bool PrepareHymn;

    /// <summary>
    /// Seconds of play before the anthem may be made: after the start's own work and the interface's fade. It is
    /// made at the player's first press or key after that, so a window left alone never spends its CPU on it.
    /// </summary>
    public const float HymnPreparedAfter = 3;

    public Sprite? MuteButton;
    public Label? MuteLabel;

    /// <summary>The mute switch of the options screen, beside the volume.</summary>
    public Sprite? OptionsMuteIcon;

    /// <summary>The anthem card's parts: its notes, and while the anthem plays, the countdown and its bar.</summary>
    public GameObject? HymnNotes;
    public Label? HymnTimer;
    public Sprite? HymnProgress;

    private bool _mute;
    private bool _stoped;
    private string? _lastEffect;
    private long _lastEffectFrame = -1;

    public bool IsMuted => _mute;

    /// <summary>The player's volume for every sound, 0 to 1; the anthem already playing keeps the volume it started with.</summary>
    public float Volume { get; set; } = 1;

    protected override void Start()
    {
        _mute = Profile.Get(Data.Mute) == 1;
        UpdateMuteButton();
        if (PrepareHymn) StartRoutine(PrepareHymnSoon());
    }

    // The anthem's plan of voices is made on a worker; its samples are made as it plays.
    private IEnumerator PrepareHymnSoon()
    {
        yield return new WaitForSeconds(HymnPreparedAfter);
        // The press is looked for in Update: a routine asking every frame would keep an idle window awake.
        _hymnAwaitsPress = true;
    }

    private void PrepareHymnNow()
    {
        _hymnAwaitsPress = false;
        // The start painted its pictures through large buffers that are garbage by now but still held, as only
        // the young objects are collected during play. Collected and handed back here, once, at the first press,
        // they leave room for what play makes (the anthem's stream among it) instead of adding to the peak.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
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
            hymn.Volume = Volume;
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

    // Set once the start's work is over: the next press or key makes the anthem's plan.
    private bool _hymnAwaitsPress;

    // While the anthem plays its card counts down; otherwise only presses give this work.
    protected override double NextUpdateDue => Hymn is { IsPlaying: true } ? double.NaN : NotDue;

    // The card says the anthem is playing and how long is left, whether or not the computer has a sound device.
    protected override void Update()
    {
        if (_hymnAwaitsPress && (Runtime.Input.PointerWentDown || Runtime.Input.AnyKeyDown)) PrepareHymnNow();
        var hymn = Hymn;
        var playing = hymn is { IsPlaying: true } && hymn.Clip is { Length: > 0 };
        HymnNotes?.SetActive(!playing);
        HymnTimer?.GameObject.SetActive(playing);
        HymnProgress?.GameObject.Parent?.SetActive(playing);
        if (!playing) return;
        var left = (int)Math.Ceiling(hymn!.Remaining);
        HymnTimer?.SetLocalizedText("%HymnPlaying%", left / 60, (left % 60).ToString("00", Extensions.Numbers));
        if (HymnProgress is not null) HymnProgress.FillAmount = 1 - left / Math.Max(1f, MathF.Ceiling(hymn.Clip!.Length));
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
        source.Volume = 0.5f * Volume;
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
        if (OptionsMuteIcon is not null) OptionsMuteIcon.SpriteName = _mute ? SpriteNames.SoundOff : SpriteNames.SoundOn;
        MuteLabel?.SetLocalizedText(_mute ? "%SoundSettingOff%" : "%SoundSettingOn%");
    }
}
