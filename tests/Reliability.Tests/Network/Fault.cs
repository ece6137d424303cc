namespace Fendrel.Reliability.Tests;

/// <summary>What the loopback backend does to every request.</summary>
public enum Fault
{
    Refused,
    ResetMidBody,
    Stall10s,
    Status500,
    MalformedJson,
    Answer50MB,
    SlowDrip,
}
