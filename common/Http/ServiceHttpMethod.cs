/*
 * Names the HTTP verbs a request can carry; Get is the zero value.
 */
namespace Brindlecraft.Common.Http;

public enum ServiceHttpMethod
{
    Get,
    Post,
    Put,
    Delete,
    Head,
    Options,
    Patch,
    Merge,
    Copy,
    Search,
}
