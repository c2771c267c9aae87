using Brindlecraft.Common.Http;

namespace Brindlecraft.Common.Model.Abstract;

/// <summary>Adds its headers to a request through <see cref="ServiceHttpRequest.AddHeader"/>.</summary>
public interface IHeaderProvider
{
    void AddHeaders(ServiceHttpRequest request);
}
