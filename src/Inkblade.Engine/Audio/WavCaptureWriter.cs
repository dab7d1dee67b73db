using System.Buffers.Binary;

namespace Inkblade.Engine.Audio;

/// <summary>
/// Streams stereo 16-bit PCM to a WAV file as the run goes. The header is brought up to date every second, so
/// a run that is killed still leaves a readable file of what it played.
/// </summary>
internal sealed class WavCaptureWriter : IDisposable
{
    private readonly FileStream _file;
    private readonly int _sampleRate;
    private readonly byte[] _header = new byte[WavFile.HeaderBytes];
    private byte[] _bytes = new byte[8192];
    private long _dataBytes;
    private long _framesSinceHeader;

    public WavCaptureWriter(string path, int sampleRate)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _sampleRate = sampleRate;
        _file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        WavFile.WriteHeader(_header, 2, sampleRate, 0);
        _file.Write(_header);
    }

    public string Path { get; }

    /// <summary>Samples that reached past full scale and were clamped.</summary>
    public long ClippedSamples { get; private set; }

    public long Frames => _dataBytes / 4;

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_bytes.Length < stereo.Length * 2) _bytes = new byte[stereo.Length * 2];
        for (int i = 0; i < stereo.Length; i++)
        {
            float s = stereo[i];
            if (s > 1f || s < -1f) ClippedSamples++;
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(2 * i), WavFile.ToPcm(s));
        }
        _file.Write(_bytes, 0, stereo.Length * 2);
        _dataBytes += stereo.Length * 2;
        _framesSinceHeader += stereo.Length / 2;
        if (_framesSinceHeader >= _sampleRate)
        {
            _framesSinceHeader = 0;
            UpdateHeader();
        }
    }

    private void UpdateHeader()
    {
        long position = _file.Position;
        WavFile.WriteHeader(_header, 2, _sampleRate, (int)Math.Min(_dataBytes, int.MaxValue - 64));
        _file.Position = 0;
        _file.Write(_header);
        _file.Position = position;
        _file.Flush();
    }

    public void Dispose()
    {
        UpdateHeader();
        _file.Dispose();
    }
}
