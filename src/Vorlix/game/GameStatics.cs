namespace Vorlix;

/// <summary>The game's statics live for one run of the application; a new scene starts a new run.</summary>
internal static class GameStatics
{
    public static void ResetForNewRun()
    {
        Util.ResetForNewRun();
        GameManager.ResetStatics();
        Player0.ResetStatics();
        Player1.ResetStatics();
        SpawnManager.ResetStatics();
        ItemManager.ResetStatics();
        SparkManager.ResetStatics();
        CameraShake.ResetStatics();
        SoundManager_high.ResetStatics();
        Sound_Background.ResetStatics();
        btnResize0.ResetStatics();
        btnResize1.ResetStatics();
        mysql_manager.ResetStatics();
        GameRecorder.ResetStatics();
    }
}
