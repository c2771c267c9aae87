namespace Quarn.Client.Core.Loading;

/// <summary>A component that the start-up loader asks to load, once, when the client starts.</summary>
public interface ILoadable
{
    void Load();
}
