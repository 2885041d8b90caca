namespace CardBattler.Engine.Audio;

/// <summary>Sound output of a backend; a silent one stands in where there is no device.</summary>
public interface IAudioBackend : IDisposable
{
    bool DeviceReady { get; }
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public bool DeviceReady => false;
    public void Dispose() { }
}
