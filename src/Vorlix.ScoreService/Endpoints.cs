using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Vorlix.ScoreService;

/// <summary>
/// The three GET addresses the game client calls. Their paths and parameter names are fixed by
/// the shipped client; answers are plain UTF-8 text.
/// </summary>
internal static class Endpoints
{
    public const string ListPath = "/game_vorlix/jumsu_list.php";
    public const string SavePath = "/game_vorlix/jumsu_save.php";
    public const string LoginPath = "/game_vorlix/login_yn.php";

    private const string PlainText = "text/plain";

    public static void MapScoreEndpoints(this IEndpointRouteBuilder routes, ScoreStore store)
    {
        routes.MapGet(ListPath, (HttpRequest request) => List(store, request.Query));
        routes.MapGet(SavePath, (HttpRequest request) => Save(store, request.Query));
        routes.MapGet(LoginPath, (HttpRequest request) => Login(store, request.Query));
    }

    // A player never seen gets an empty answer, not an error: the client shows an empty board.
    private static IResult List(ScoreStore store, IQueryCollection query)
    {
        if (QueryInput.ReadUserId(query, out var userId) is { } error)
        {
            return BadRequest(error);
        }
        var row = store.Find(userId);
        return Text(row is null ? "" : ListFormat.Format([row]));
    }

    private static IResult Save(ScoreStore store, IQueryCollection query)
    {
        if (QueryInput.ReadSave(query, out var save) is { } error)
        {
            return BadRequest(error);
        }
        store.Save(save);
        return Text("OK");
    }

    private static IResult Login(ScoreStore store, IQueryCollection query)
    {
        if (QueryInput.ReadUserId(query, out var userId) is { } idError)
        {
            return BadRequest(idError);
        }
        if (QueryInput.ReadLoginFlag(query, out var flag) is { } flagError)
        {
            return BadRequest(flagError);
        }
        store.Login(userId, flag);
        return Text("OK");
    }

    private static IResult Text(string body) => Results.Text(body, PlainText, Encoding.UTF8);

    private static IResult BadRequest(string reason) =>
        Results.Text(reason, PlainText, Encoding.UTF8, StatusCodes.Status400BadRequest);
}
