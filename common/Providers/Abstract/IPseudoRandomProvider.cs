namespace Brindlecraft.Common.Providers.Abstract;

/// <summary>A random provider whose sequence can be made repeatable.</summary>
public interface IPseudoRandomProvider
{
    void Seed(int seed);
}
