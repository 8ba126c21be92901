using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Vorlix.Tests;

/// <summary>
/// A name finished while the last partner lookup is still on its way: the panel shows the new
/// partner's record and never the previous one's, whatever order the answers come in.
/// </summary>
public class PartnerLookupTests
{
    public enum FirstAnswer
    {
        /// <summary>Answered, its record waiting out the panel's 0.1 s, when the name is finished.</summary>
        BeforeTheSecondLookup,
        AfterTheSecondLookup,
        AfterTheSecondAnswer,
    }

    private const string FirstPartnersName = "Mina";
    private const string SecondPartnersName = "Jun";

    [Theory]
    [InlineData(FirstAnswer.BeforeTheSecondLookup)]
    [InlineData(FirstAnswer.AfterTheSecondLookup)]
    [InlineData(FirstAnswer.AfterTheSecondAnswer)]
    public void The_panel_shows_only_the_partner_of_the_latest_lookup(FirstAnswer when)
    {
        var service = new HeldAnswers();
        using var game = new Game(options: Service.At(Service.Address), http: service);
        using var inGame = game.Enter();
        var gm = game.Gm;
        // The scene's empty name gave the first lookup, at creation: its partner is the first player.
        Assert.True(game.Await(() => service.Asked(GameManager.FirstPlayerName)));
        var shown = new List<string>();

        void Run(double seconds)
        {
            game.Await(() => false, seconds);
            shown.Add(gm.txtTO_USER_NAME.Text);
        }

        void SecondLookup()
        {
            shown.Clear();
            gm.inputName.Text = GameManager.FirstPlayerName;
            gm.SearchSccoreList();
            Assert.True(game.Await(() => service.Asked(GameManager.SecondPlayerName)));
        }

        if (when == FirstAnswer.BeforeTheSecondLookup)
        {
            service.Answer(GameManager.FirstPlayerName, FirstPartnersName);
            Assert.True(game.Await(() => gm.dtList.Count > 0));
            SecondLookup();
            Run(0.3);
            service.Answer(GameManager.SecondPlayerName, SecondPartnersName);
        }
        else if (when == FirstAnswer.AfterTheSecondLookup)
        {
            SecondLookup();
            service.Answer(GameManager.FirstPlayerName, FirstPartnersName);
            Run(0.3);
            service.Answer(GameManager.SecondPlayerName, SecondPartnersName);
        }
        else
        {
            SecondLookup();
            service.Answer(GameManager.SecondPlayerName, SecondPartnersName);
            Run(0.3);
            service.Answer(GameManager.FirstPlayerName, FirstPartnersName);
        }
        Run(0.3);
        // A loaded machine may take longer than the frames above to hand over the last answer.
        Assert.True(game.Await(() => gm.dtList.Count > 0 && gm.txtTO_USER_NAME.Text == SecondPartnersName, 10));
        Run(0.1);

        Assert.DoesNotContain(FirstPartnersName, shown);
        Assert.Equal(SecondPartnersName, gm.txtTO_USER_NAME.Text);
        Assert.Equal("BestScore: 20", gm.txtTO_USER_TOP_SCORE.Text);
        Assert.Equal(SecondPartnersName, gm.dtList[0].USER_NAME);
    }

    /// <summary>A score service whose list answers wait until the test lets each one go.</summary>
    private sealed class HeldAnswers : HttpMessageHandler
    {
        private readonly ConcurrentDictionary<string, TaskCompletionSource<string>> lists = new();

        private readonly ConcurrentBag<string> asked = [];

        public bool Asked(string partner) => asked.Contains(partner);

        public void Answer(string partner, string name) =>
            Held(partner).SetResult(Service.Row(partner, partner == GameManager.SecondPlayerName ? "20" : "10", "1", "Y", name));

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var url = request.RequestUri!;
            var body = "OK";
            if (url.AbsolutePath.EndsWith("jumsu_list.php", StringComparison.Ordinal))
            {
                var partner = WebUtility.UrlDecode(url.Query["?USER_ID=".Length..]);
                asked.Add(partner);
                body = await Held(partner).Task.WaitAsync(cancellationToken);
            }
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8) };
        }

        private TaskCompletionSource<string> Held(string partner) =>
            lists.GetOrAdd(partner, _ => new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously));
    }
}
