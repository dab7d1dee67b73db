using Inkblade.Engine.Core;

namespace Inkblade.Engine.Audio;

public static class AudioLoopExtensions
{
    extension(GameLoop loop)
    {
        /// <summary>The loop's sound: clips, voices, music, bus volumes, the capture.</summary>
        public AudioService Audio => AudioService.Of(loop);
    }
}
