using System.Numerics;
using Inkblade.Engine.Audio;
using Inkblade.Engine.Core;
using Inkblade.Engine.Input;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.UI;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using InternalSingleton;
using R3;

namespace Inkblade.Game.Audio;

/// <summary>
/// The game's sound: makes every sound at start-up, loads them into the engine's audio service and decides
/// what plays when. Gameplay code reaches it like the other managers (<c>SoundManager.InstanceIfExist</c>)
/// and calls one line where a thing happens; the music and the slow-motion sounds follow the level by
/// themselves. World sounds drop in pitch with the time scale, interface sounds do not. Volumes and mute are
/// the player's, kept in the store; M mutes.
/// The sounds are made on worker threads while the game starts and are played from the frame they are ready;
/// a run with nothing to hear them (no device, no capture) does not make them at all.
/// </summary>
public sealed class SoundManager : SceneSingleton<SoundManager>
{
    public const string MasterVolumeKey = "sound_master_volume";
    public const string EffectsVolumeKey = "sound_effects_volume";
    public const string MusicVolumeKey = "sound_music_volume";
    public const string MutedKey = "sound_muted";

    public const float DefaultMusicVolume = 0.6f;

    /// <summary>Semitones a hit rises with each further kill of one dash.</summary>
    public float comboSemitones = 2f;
    public int comboSteps = 6;
    public float musicFadeSeconds = 1.2f;
    public float danceFadeSeconds = 0.4f;

    /// <summary>The pitch of world sounds at a time scale of 0; 1 at full speed, following the square root between.</summary>
    public float slowestPitch = 0.5f;

    /// <summary>Seconds the world's pitch takes to follow the time scale, so a hit stop does not warble.</summary>
    public float pitchFollowSeconds = 0.12f;

    private readonly AudioClip?[] _clips = new AudioClip?[SoundBank.Count];
    private readonly SubscriptionGroup _levelSubscriptions = new();
    private AudioService? _audio;
    private GameManager? _watchedManager;
    private IDisposable? _levelWatch;
    private DrawingState _drawing = DrawingState.Default;
    private AudioVoice _swell;
    private float _worldPitch = 1f;
    private float _drawingAmount;
    private float _duckTimer;
    private int _combo;
    private int _gemRun;
    private int _gems;
    private float _lastFailTime = float.NegativeInfinity;
    private readonly List<LoopingSound> _loopSources = new();
    private readonly AudioLoop[] _loops = new AudioLoop[SoundBank.Count];
    private Task<SoundBank>? _making;
    private SoundBank? _bank;
    private int _nextToLoad;
    private GameSound? _music;

    public FloatPrefsProperty MasterVolume { get; private set; } = null!;
    public FloatPrefsProperty EffectsVolume { get; private set; } = null!;
    public FloatPrefsProperty MusicVolume { get; private set; } = null!;
    public BoolPrefsProperty Muted { get; private set; } = null!;

    /// <summary>Wall-clock milliseconds spent making the sounds at start-up.</summary>
    public double GenerationMilliseconds { get; private set; }

    /// <summary>Kills so far in the current dash; the next hit is pitched by it.</summary>
    public int Combo => _combo;

    public AudioService? Audio => _audio;

    protected override void Awake()
    {
        base.Awake();
        MasterVolume = new FloatPrefsProperty(MasterVolumeKey, 1f);
        EffectsVolume = new FloatPrefsProperty(EffectsVolumeKey, 1f);
        MusicVolume = new FloatPrefsProperty(MusicVolumeKey, DefaultMusicVolume);
        Muted = new BoolPrefsProperty(MutedKey, false);

        _audio = Loop.Services.Find<AudioService>();
        if (_audio is null) return;
        MasterVolume.Subscribe(this, static (v, s) => s._audio!.MasterVolume = Volume(v)).AddTo(this);
        EffectsVolume.Subscribe(this, static (v, s) => s._audio!.EffectsVolume = Volume(v)).AddTo(this);
        MusicVolume.Subscribe(this, static (v, s) => s._audio!.MusicVolume = Volume(v)).AddTo(this);
        Muted.Subscribe(this, static (m, s) => s._audio!.Muted = m).AddTo(this);

        if (!_audio.HasDevice && !_audio.IsCapturing) return;
        _making = Task.Run(SoundBank.Generate);
        // A capture must come out the same on every run, so it does not start before every sound exists.
        if (_audio.IsCapturing) TakeBank();
    }

    private void TakeBank()
    {
        var making = _making!;
        _making = null;
        SoundBank bank;
        try
        {
            bank = making.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            Log.Error($"-----[Sound] the sounds could not be made, playing none: {ex.Message}");
            return;
        }
        GenerationMilliseconds = bank.Milliseconds;
        Log.Message($"-----[Sound] {SoundBank.Count} sounds made in {bank.Milliseconds:F0} ms");
        _bank = bank;
        _nextToLoad = 0;
        // The speakers convert each sound as it is handed over (about a millisecond each): one a frame keeps
        // that out of any single frame. Without a device loading costs nothing and happens at once.
        if (!_audio!.HasDevice) while (_bank is not null) LoadNext();
    }

    private void LoadNext()
    {
        var bank = _bank!;
        var sound = (GameSound)_nextToLoad;
        var recipe = SoundRecipe.For(sound);
        _clips[_nextToLoad] = _audio!.LoadSound(sound.ToString(), bank[sound], recipe.Channels, Synth.Rate, recipe.Voices);
        if (_music == sound) StartMusic(sound, musicFadeSeconds);
        if (++_nextToLoad < SoundBank.Count) return;
        _bank = null;
    }

    /// <summary>True once every sound is made and loaded.</summary>
    public bool IsReady => _clips[^1] is not null;

    private void StartMusic(GameSound music, float fadeSeconds)
    {
        _music = music;
        _audio?.PlayMusic(Clip(music), fadeSeconds);
    }

    // A stored volume that is not a number or out of range plays as the nearest sensible one.
    private static float Volume(float stored) => float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : 1f;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _levelWatch?.Dispose();
        _levelSubscriptions.Dispose();
        if (_audio is null) return;
        _audio.StopMusic(0f);
        for (int i = 0; i < _clips.Length; i++)
        {
            _audio.Unload(_clips[i]);
            _clips[i] = null;
        }
    }

    public AudioClip? Clip(GameSound sound) => _clips[(int)sound];

    // ---------------------------------------------------------------- playing

    /// <summary>An interface or flow sound: centred, at full speed whatever the time scale.</summary>
    public AudioVoice Play(GameSound sound, float volume = 1f, float pitch = 1f) =>
        _audio?.Play(Clip(sound), volume, pitch) ?? default;

    /// <summary>A sound of the world at <paramref name="position"/>: panned by where it shows on screen, slowed with time.</summary>
    public AudioVoice PlayAt(GameSound sound, Vector3 position, float volume = 1f, float pitch = 1f) =>
        _audio?.Play(Clip(sound), volume, pitch, PanOf(position), scaled: true) ?? default;

    /// <summary>Starts a looping sound (a hum) at a place; keep the handle and stop it when its source goes.</summary>
    public AudioLoop StartLoop(GameSound sound, Vector3 position, float volume = 1f) =>
        _audio?.StartLoop(Clip(sound), volume, 1f, PanOf(position), scaled: true) ?? default;

    public void MoveLoop(AudioLoop loop, Vector3 position, float volume) => _audio?.SetLoop(loop, volume, 1f, PanOf(position));

    public void StopLoop(AudioLoop loop) => _audio?.StopLoop(loop);

    /// <summary>Left -1 .. right +1 from where the point shows in the level's camera, kept off the extremes.</summary>
    public float PanOf(Vector3 position)
    {
        var camera = GameManager.InstanceIfExist?.CurrentLevel.Value.OrNull()?.CameraBehaviour.OrNull()?.MainCamera.OrNull();
        if (camera is null) return 0f;
        var viewport = camera.WorldToViewportPoint(position);
        if (!float.IsFinite(viewport.X)) return 0f;
        return Math.Clamp((viewport.X - 0.5f) * 1.4f, -0.7f, 0.7f);
    }

    // ---------------------------------------------------------------- what the game calls

    /// <summary>The hero's dash begins: the rush of air, and a new combo.</summary>
    public void OnDashStarted(MainCharacter hero)
    {
        _combo = 0;
        _gemRun = 0;
        HeroSound(GameSound.Whoosh, hero, hero.Node.Position, 0.9f, 1f);
    }

    /// <summary>The hero cuts a unit down: the blade and a hit that rises with each kill of the dash.</summary>
    public void OnHeroKill(MainCharacter hero, Vector3 position)
    {
        float pitch = Synth.Semitones(comboSemitones * Math.Min(_combo, comboSteps));
        _combo++;
        HeroSound(GameSound.Slash, hero, position, 0.8f, 0.95f + 0.1f * (_combo % 3) / 2f);
        HeroSound(GameSound.Hit, hero, position, 1f, pitch);
    }

    // The hero moves on real time, so its own sounds keep their pitch, except in the finisher, which slows it too.
    private void HeroSound(GameSound sound, MainCharacter hero, Vector3 position, float volume, float pitch)
    {
        if (hero.IsCharacterScaled) PlayAt(sound, position, volume, pitch);
        else _audio?.Play(Clip(sound), volume, pitch, PanOf(position));
    }

    /// <summary>The level is lost (the hero shot, a hostage cut, a fall): the sting, once however many causes.</summary>
    public void OnLevelLost()
    {
        float now = Time.UnscaledTime;
        if (now - _lastFailTime < 1f) return;
        _lastFailTime = now;
        Play(GameSound.FailSting, 0.9f);
        Duck(1.6f);
    }

    /// <summary>Stars landing on a result card: each a chime, a major third and a fifth up for the second and third.</summary>
    public void PlayStar(int index) => Play(GameSound.Star, 0.8f, index switch { 0 => 1f, 1 => Synth.Semitones(4f), _ => Synth.Semitones(7f) });

    /// <summary>
    /// Chimes <paramref name="count"/> stars one after another, the first after <paramref name="delay"/> real
    /// seconds, as a result card comes in.
    /// </summary>
    public void PlayStars(int count, float delay, float spacing = 0.22f)
    {
        for (int i = 0; i < count; i++)
        {
            GameObservable.Timer(delay + i * spacing, ClockKind.Unscaled)
                .Subscribe((self: this, index: i), static (_, s) => s.self.PlayStar(s.index))
                .AddTo(this);
        }
    }

    /// <summary>Gives every button under <paramref name="root"/> the click.</summary>
    public void AddClickSounds(Node root)
    {
        var click = Clip(GameSound.Click);
        if (click is null) return;
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true)) button.ClickSound = click;
    }

    /// <summary>A gem collected: its chime, two semitones higher for each further gem of the same dash (up to +12).</summary>
    public void PlayGem(int inARow = 0) => Play(GameSound.Gem, 0.8f, Synth.Semitones(2f * Math.Clamp(inARow, 0, 6)));

    internal void AddLoopSource(LoopingSound source)
    {
        if (!_loopSources.Contains(source)) _loopSources.Add(source);
    }

    internal void RemoveLoopSource(LoopingSound source) => _loopSources.Remove(source);

    // Each looping sound sounds once, as loud as its nearest source; it stops when its last source goes.
    private void UpdateLoops()
    {
        var hero = GameManager.InstanceIfExist?.CurrentLevel.Value.OrNull()?.Character.OrNull()?.Node;
        for (int sound = 0; sound < _loops.Length; sound++)
        {
            float loudest = 0f;
            LoopingSound? nearest = null;
            for (int i = 0; i < _loopSources.Count; i++)
            {
                var source = _loopSources[i];
                if ((int)source.sound != sound || !source.IsAlive()) continue;
                float share = 1f;
                if (hero is not null && source.audibleDistance > 0f)
                {
                    float d = Vector3.Distance(hero.Position, source.Node.Position) / source.audibleDistance;
                    share = source.farVolume + (1f - source.farVolume) * (1f - Math.Clamp(d, 0f, 1f));
                }
                float v = source.volume * share;
                if (v <= loudest) continue;
                loudest = v;
                nearest = source;
            }
            ref var loop = ref _loops[sound];
            if (nearest is null)
            {
                if (loop.IsValid) StopLoop(loop);
                loop = default;
                continue;
            }
            if (!_audio!.IsLive(loop)) loop = StartLoop((GameSound)sound, nearest.Node.Position, loudest);
            else MoveLoop(loop, nearest.Node.Position, loudest);
        }
    }

    private void Duck(float seconds) => _duckTimer = MathF.Max(_duckTimer, seconds);

    // ---------------------------------------------------------------- following the level

    protected override void Update()
    {
        if (_audio is null) return;
        if (_making is { IsCompleted: true }) TakeBank();
        else if (_bank is not null) LoadNext();
        if (Loop.Input.GetKeyDown(Key.M)) Muted.Value = !Muted.Value;
        WatchGameManager();
        UpdateLoops();

        var time = Time;
        float dt = time.UnscaledDeltaTime;
        float follow = 1f - MathF.Exp(-dt / MathF.Max(pitchFollowSeconds, 1e-3f));
        float target = slowestPitch + (1f - slowestPitch) * MathF.Sqrt(Math.Clamp(time.TimeScale, 0f, 1f));
        _worldPitch += (target - _worldPitch) * follow;
        _audio.ScaledPitch = _worldPitch;

        // Drawing muffles and lowers the music; a sting or a fanfare ducks it for a moment.
        float drawing = _drawing == DrawingState.Drawing ? 1f : 0f;
        _drawingAmount += (drawing - _drawingAmount) * (1f - MathF.Exp(-dt / 0.15f));
        _duckTimer = MathF.Max(0f, _duckTimer - dt);
        _audio.MusicLowPass = 0.75f * _drawingAmount;
        _audio.MusicDuck = (1f - 0.3f * _drawingAmount) * (_duckTimer > 0f ? 0.45f : 1f);
    }

    // The game manager is made after us and lives as long; once found, its levels are followed.
    private void WatchGameManager()
    {
        var manager = GameManager.InstanceIfExist;
        if (ReferenceEquals(manager, _watchedManager)) return;
        _watchedManager = manager;
        _levelWatch?.Dispose();
        _levelWatch = manager?.CurrentLevel.Subscribe(this, static (level, s) => s.OnLevel(level));
    }

    private void OnLevel(BaseLevel? level)
    {
        _levelSubscriptions.Clear();
        _drawing = DrawingState.Default;
        if (level is null || !level.IsAlive()) return;
        _combo = 0;
        StartMusic(GameSound.PlayMusic, musicFadeSeconds);
        level.floor?.currentState.Subscribe(this, static (state, s) => s.OnDrawing(state)).AddTo(_levelSubscriptions);
        level.Character?.CurrentState.Subscribe(this, static (state, s) => s.OnCharacter(state)).AddTo(_levelSubscriptions);
        level.CurrentState.Subscribe(this, static (state, s) => s.OnLevelState(state)).AddTo(_levelSubscriptions);
        _gems = level.CollectedGems.Value;
        level.CollectedGems.Subscribe(this, static (count, s) => s.OnGems(count)).AddTo(_levelSubscriptions);
    }

    private void OnGems(int count)
    {
        if (count > _gems) PlayGem(_gemRun++);
        _gems = count;
    }

    private void OnDrawing(DrawingState state)
    {
        if (state == _drawing) return;
        _drawing = state;
        if (state == DrawingState.Drawing)
        {
            _swell = Play(GameSound.SlowSwell, 0.85f);
            return;
        }
        _audio?.Stop(_swell, 0.08f);
        Play(GameSound.SlowRelease, 0.8f);
    }

    private void OnCharacter(CharacterState state)
    {
        if (state == CharacterState.CharacterStateFortniteDance) StartMusic(GameSound.DanceMusic, danceFadeSeconds);
    }

    private void OnLevelState(BaseLevel.State state)
    {
        if (state != BaseLevel.State.Finish) return;
        Play(GameSound.WinFanfare, 0.9f);
        Duck(1.8f);
    }
}
