using Brindlecraft.Common.Providers.Classes;

namespace Brindlecraft.Common.Providers.Abstract;

/// <summary>Sends e-mail. Declared for implementations outside this library.</summary>
public interface IEmailProvider
{
    Task<bool> SendAsync(EmailMessage emailMessage, string fromAddress);

    Task<bool> SendAsync(EmailMessage emailMessage, string fromAddress, string replyToAddress);
}
