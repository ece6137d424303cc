/*
 * Labels for IAudioOutput calls, one per method, which RecordingAudioOutput logs inside
 * AudioCommand.
 */
namespace Fendrel.Engine;

public enum AudioCommandKind
{
    Play,
    Stop,
    Pause,
    Resume,
    SetVolume,
    SetPitch,
    SetPan,
    SetLoop,
}
