using System.Runtime.CompilerServices;
namespace Inkblade.Game.Audio;

/// <summary>
/// A small room: four damped feedback combs in parallel and two all-passes in series, with the right channel's
/// delays a little longer than the left's so a stereo tail spreads.
/// </summary>
public sealed class Reverb
{
    private static ReadOnlySpan<int> CombLengths => [1116, 1188, 1277, 1356];
    private static ReadOnlySpan<int> AllPassLengths => [556, 441];
    private const int Spread = 23;

    private readonly Channel _left, _right;

    /// <param name="size">0..1: how long the tail rings (feedback of the combs).</param>
    /// <param name="damping">0..1: how fast the highs die in the tail.</param>
    public Reverb(float size, float damping)
    {
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        _left = new Channel(0, feedback, damping);
        _right = new Channel(Spread, feedback, damping);
    }

    public float ProcessLeft(float x) => _left.Process(x);
    public float ProcessRight(float x) => _right.Process(x);

    /// <summary>Adds the room to a mono sound in place, <paramref name="wet"/> of it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddTo(float[] mono, float wet, float size, float damping)
    {
        var room = new Reverb(size, damping);
        for (int i = 0; i < mono.Length; i++) mono[i] += wet * room.ProcessLeft(mono[i]);
    }

    private sealed class Channel
    {
        private readonly float[][] _combs;
        private readonly float[] _combStore;
        private readonly int[] _combAt;
        private readonly float[][] _allPasses;
        private readonly int[] _allAt;
        private readonly float _feedback, _damp;

        public Channel(int spread, float feedback, float damping)
        {
            _feedback = feedback;
            _damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
            _combs = new float[CombLengths.Length][];
            for (int i = 0; i < _combs.Length; i++) _combs[i] = new float[CombLengths[i] + spread];
            _combStore = new float[_combs.Length];
            _combAt = new int[_combs.Length];
            _allPasses = new float[AllPassLengths.Length][];
            for (int i = 0; i < _allPasses.Length; i++) _allPasses[i] = new float[AllPassLengths[i] + spread];
            _allAt = new int[_allPasses.Length];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Process(float x)
        {
            float input = x * 0.15f;
            float sum = 0f;
            for (int i = 0; i < _combs.Length; i++)
            {
                var line = _combs[i];
                int at = _combAt[i];
                float y = line[at];
                _combStore[i] = y * (1f - _damp) + _combStore[i] * _damp;
                line[at] = input + _combStore[i] * _feedback;
                _combAt[i] = at + 1 == line.Length ? 0 : at + 1;
                sum += y;
            }
            for (int i = 0; i < _allPasses.Length; i++)
            {
                var line = _allPasses[i];
                int at = _allAt[i];
                float buffered = line[at];
                float y = buffered - sum;
                line[at] = sum + buffered * 0.5f;
                _allAt[i] = at + 1 == line.Length ? 0 : at + 1;
                sum = y;
            }
            return sum;
        }
    }
}
