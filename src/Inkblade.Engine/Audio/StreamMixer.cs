/*
 * Commands only change the state of two music decks and a fixed array of loop slots; sound is made
 * when Render is called, one block at a time. Render moves each fade on by the block's length,
 * mixes the loops straight into the output, then mixes the music in a scratch block so that filter
 * and music level leave the loops alone. Gains reached at the end of a block are kept as the start
 * of the next, so level changes become ramps. Nothing here locks, so commands and rendering must
 * not overlap.
 */
namespace Inkblade.Engine.Audio;

/// <summary>
/// The continuous part of the mix: the music (cross-faded between tracks, low-passed on request) and looping
/// effects. The device is fed from one of these and a capture renders its own, both given the same commands.
/// </summary>
internal sealed class StreamMixer
{
    public const int MaxLoops = 8;

    private struct Deck
    {
        public AudioClip? Clip;
        public double Position;
        /// <summary>
        /// Gain runs from 0 to 1, and PerSecond is how far it may move towards Target in one
        /// second.
        /// </summary>
        public float Gain, Target, PerSecond;
    }

    private struct LoopState
    {
        public AudioClip? Clip;
        public double Position;
        public float Volume, Pitch, Pan;
        public bool Scaled;
        public float Fade, FadeTarget, FadePerSecond;
        public float LastLeft, LastRight;
        /// <summary>
        /// True until the first rendered block, while LastLeft and LastRight hold nothing to ramp
        /// from.
        /// </summary>
        public bool Fresh;
    }

    private Deck _music, _leaving;
    private readonly LoopState[] _loops = new LoopState[MaxLoops];
    private float[] _musicBlock = new float[4096];
    /// <summary>
    /// Negative means no block has been rendered yet, so the first one starts at its own level
    /// instead of ramping to it.
    /// </summary>
    private float _lastMusicGain = -1f, _lastEffectsGain = -1f;
    private float _coefficient = -1f;
    private float _l1, _r1, _l2, _r2;

    public AudioClip? Music => _music.Clip;

    public void PlayMusic(AudioClip clip, float fadeSeconds)
    {
        // A track already playing or fading in carries on undisturbed; one that is fading out
        // passes this test and starts again from its beginning.
        if (ReferenceEquals(_music.Clip, clip) && _music.Target > 0f) return;
        // There is one leaving deck, so a track still fading out there is dropped when another
        // change comes.
        _leaving = _music;
        StartFade(ref _leaving, 0f, fadeSeconds);
        _music = new Deck { Clip = clip, Gain = fadeSeconds > 0f ? 0f : 1f };
        StartFade(ref _music, 1f, fadeSeconds);
    }

    public void StopMusic(float fadeSeconds)
    {
        StartFade(ref _music, 0f, fadeSeconds);
        if (fadeSeconds <= 0f) _music.Clip = null;
    }

    private static void StartFade(ref Deck deck, float target, float seconds)
    {
        deck.Target = target;
        if (seconds <= 0f) deck.Gain = target;
        // The rate is for the full range from 0 to 1: a deck at gain 0.4 told to fade out over 2
        // seconds moves 0.5 per second and is silent after 0.8.
        deck.PerSecond = seconds > 0f ? 1f / seconds : 0f;
    }

    public void StartLoop(int slot, AudioClip clip, float volume, float pitch, float pan, bool scaled, float fadeSeconds)
    {
        _loops[slot] = new LoopState
        {
            Clip = clip, Volume = volume, Pitch = pitch, Pan = pan, Scaled = scaled, Fresh = true,
            Fade = fadeSeconds > 0f ? 0f : 1f, FadeTarget = 1f, FadePerSecond = fadeSeconds > 0f ? 1f / fadeSeconds : 0f,
        };
    }

    public void SetLoop(int slot, float volume, float pitch, float pan)
    {
        ref var loop = ref _loops[slot];
        if (loop.Clip is null) return;
        loop.Volume = volume;
        loop.Pitch = pitch;
        loop.Pan = pan;
    }

    public void StopLoop(int slot, float fadeSeconds)
    {
        ref var loop = ref _loops[slot];
        if (loop.Clip is null) return;
        if (fadeSeconds <= 0f)
        {
            // Assigning through the ref empties the array slot itself; with a fade, RenderLoops
            // empties it once the fade has reached 0.
            loop = default;
            return;
        }
        loop.FadeTarget = 0f;
        loop.FadePerSecond = 1f / fadeSeconds;
    }

    /// <summary>Stops the loop in <paramref name="slot"/> at once if it plays <paramref name="clip"/>.</summary>
    public void StopLoopOf(int slot, AudioClip clip)
    {
        if (ReferenceEquals(_loops[slot].Clip, clip)) _loops[slot] = default;
    }

    /// <summary>Writes (not adds) <paramref name="frames"/> stereo frames of music and loops into the block.</summary>
    public void Render(Span<float> stereo, int frames, in BusLevels levels)
    {
        var block = stereo[..(2 * frames)];
        // The renderers below add to what is there, so old samples must go first.
        block.Clear();
        if (frames <= 0) return;
        float seconds = frames / (float)levels.OutputRate;
        RenderLoops(block, frames, seconds, levels);
        RenderMusic(block, frames, seconds, levels);
    }

    private void RenderLoops(Span<float> block, int frames, float seconds, in BusLevels levels)
    {
        float effects = levels.Effects;
        float fromEffects = _lastEffectsGain < 0f ? effects : _lastEffectsGain;
        _lastEffectsGain = effects;
        for (int i = 0; i < _loops.Length; i++)
        {
            ref var loop = ref _loops[i];
            var clip = loop.Clip;
            if (clip is null) continue;
            float fadeFrom = loop.Fade;
            loop.Fade = MoveTowards(loop.Fade, loop.FadeTarget, loop.FadePerSecond * seconds);
            PanLaw.Gains(loop.Pan, out float pl, out float pr);
            float gain = loop.Volume * loop.Fade * effects;
            float left = pl * gain, right = pr * gain;
            // A fresh loop ramps from its starting fade; others go on from the last block's end
            // gains, which smooths changes of volume, pan and effects level alike.
            float left0 = loop.Fresh ? pl * loop.Volume * fadeFrom * fromEffects : loop.LastLeft;
            float right0 = loop.Fresh ? pr * loop.Volume * fadeFrom * fromEffects : loop.LastRight;
            loop.Fresh = false;
            // Source frames per output frame: a 22050 Hz clip at pitch 1 into 44100 Hz output
            // steps by 0.5.
            double step = loop.Pitch * (loop.Scaled ? levels.ScaledPitch : 1f) * clip.SampleRate / levels.OutputRate;
            VoiceRender.Add(clip, ref loop.Position, step, true, block, frames, left0, right0, left, right);
            loop.LastLeft = left;
            loop.LastRight = right;
            // Tested after mixing, so the block that ramps down to silence is still heard.
            if (loop.FadeTarget <= 0f && loop.Fade <= 0f) loop = default;
        }
    }

    private void RenderMusic(Span<float> block, int frames, float seconds, in BusLevels levels)
    {
        if (_music.Clip is null && _leaving.Clip is null) return;
        // The initial 4096 floats hold 2048 stereo frames; a larger block grows the buffer, which
        // is then kept.
        if (_musicBlock.Length < 2 * frames) _musicBlock = new float[2 * frames];
        var music = _musicBlock.AsSpan(0, 2 * frames);
        music.Clear();
        RenderDeck(ref _music, music, frames, seconds, levels.OutputRate);
        RenderDeck(ref _leaving, music, frames, seconds, levels.OutputRate);
        LowPass(music, frames, levels);

        float gain = levels.Music;
        float from = _lastMusicGain < 0f ? gain : _lastMusicGain;
        _lastMusicGain = gain;
        float d = (gain - from) / frames;
        for (int f = 0; f < frames; f++)
        {
            float g = from + d * f;
            block[2 * f] += music[2 * f] * g;
            block[2 * f + 1] += music[2 * f + 1] * g;
        }
    }

    private static void RenderDeck(ref Deck deck, Span<float> music, int frames, float seconds, int outputRate)
    {
        var clip = deck.Clip;
        if (clip is null) return;
        float from = deck.Gain;
        deck.Gain = MoveTowards(deck.Gain, deck.Target, deck.PerSecond * seconds);
        VoiceRender.Add(clip, ref deck.Position, clip.SampleRate / (double)outputRate, true, music, frames, from, from, deck.Gain, deck.Gain);
        // Emptying the deck here is also what makes Music null after a faded stop.
        if (deck.Target <= 0f && deck.Gain <= 0f) deck = default;
    }

    // Two one-pole stages: a gentle 12 dB per octave that makes the music sound as if heard through a wall.
    private void LowPass(Span<float> music, int frames, in BusLevels levels)
    {
        float amount = Math.Clamp(levels.MusicLowPass, 0f, 1f);
        // Equal steps of amount give equal frequency ratios: 0 gives 18000 Hz, 0.5 gives 3000 and
        // 1 gives 500.
        float cutoff = 18000f * MathF.Pow(500f / 18000f, amount);
        float target = 1f - MathF.Exp(-2f * MathF.PI * cutoff / levels.OutputRate);
        float from = _coefficient < 0f ? target : _coefficient;
        _coefficient = target;
        // With amount back at 0, filtering goes on for the block in which the coefficient climbs
        // to its open value.
        if (amount <= 0f && from >= target - 1e-6f)
        {
            // Open: keep the filter state following the signal so closing it later starts without a jump.
            if (frames > 0)
            {
                _l1 = _l2 = music[2 * frames - 2];
                _r1 = _r2 = music[2 * frames - 1];
            }
            return;
        }
        float d = (target - from) / frames;
        for (int f = 0; f < frames; f++)
        {
            float a = from + d * f;
            _l1 += a * (music[2 * f] - _l1);
            _r1 += a * (music[2 * f + 1] - _r1);
            _l2 += a * (_l1 - _l2);
            _r2 += a * (_r1 - _r2);
            music[2 * f] = _l2;
            music[2 * f + 1] = _r2;
        }
    }

    private static float MoveTowards(float value, float target, float maxDelta)
    {
        // A zero rate means StartFade or StartLoop has already set the final value.
        if (maxDelta <= 0f) return value;
        return value < target ? MathF.Min(value + maxDelta, target) : MathF.Max(value - maxDelta, target);
    }
}
