namespace Fendrel.Engine;

/// <summary>One command given to the sound device; <paramref name="value"/> is the volume, pitch, pan or loop flag (1/0) it set.</summary>
public readonly record struct AudioCommand(AudioCommandKind kind, int voice, AudioClip? clip = null, float value = 0f);
