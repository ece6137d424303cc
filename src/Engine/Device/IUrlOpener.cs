namespace Fendrel.Engine;

/// <summary>Hands an address that passed the engine's checks to the system browser.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
