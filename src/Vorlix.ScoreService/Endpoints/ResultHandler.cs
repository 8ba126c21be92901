using Microsoft.AspNetCore.Http;

namespace Vorlix.ScoreService;

/// <summary>
/// Handlers that answer an <see cref="IResult"/>, mapped as plain request delegates: given any
/// other delegate, ASP.NET Core reads its signature by reflection and compiles code for it, which
/// a natively compiled game cannot do.
/// </summary>
internal static class ResultHandler
{
    public static RequestDelegate Of(Func<HttpContext, Task<IResult>> handler) =>
        async context => await (await handler(context).ConfigureAwait(false)).ExecuteAsync(context).ConfigureAwait(false);

    public static RequestDelegate Of(Func<IResult> handler) => context => handler().ExecuteAsync(context);
}
