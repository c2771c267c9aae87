using Brindlecraft.Common.Providers.Classes;

namespace Brindlecraft.Common.Providers.Abstract;

/// <summary>Sends text messages. Declared for implementations outside this library.</summary>
public interface ISmsProvider
{
    Task<bool> SendAsync(TextMessage message);
}
