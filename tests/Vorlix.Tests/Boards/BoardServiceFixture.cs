namespace Vorlix.Tests.Boards;

/// <summary>One real score service for a test class, its boards holding the twelve players' proven games.</summary>
public sealed class BoardServiceFixture : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-boards-").FullName;
    private readonly ServiceProcess service;

    public BoardServiceFixture()
    {
        service = BoardGames.Service(folder);
        BoardGames.SeedAsync(service.Address).GetAwaiter().GetResult();
    }

    public string Address => service.Address;

    public void Dispose()
    {
        service.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
