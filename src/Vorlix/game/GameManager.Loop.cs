using Vorlix.Platform;

namespace Vorlix;

/// <summary>The frame loop: exit keys, the obstacle timer and the whole-second game clock.</summary>
public sealed partial class GameManager
{
    /// <summary>A panel over the start panel (the boards) that Escape closes: Escape then goes back instead of leaving; Home and Menu still leave.</summary>
    public bool escapeClosesPanel;

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if ((input.GetKeyDown(Key.Escape) && !escapeClosesPanel) || input.GetKeyDown(Key.Home) || input.GetKeyDown(Key.Menu))
        {
            ExitKey();
        }
        if (!Util.bFixedFrame || bFIxedFrameIgnore)
        {
            CallUpdate();
        }
    }

    public void CallUpdate()
    {
        if (instance!.isGameStart)
        {
            timer_enemy += Time.SmoothDeltaTime;
            if (timer_enemy > timeDiff_enemy)
            {
                ReleaseEnemy();
                timer_enemy = 0.0f;
            }
        }

        var seconds = sw.ElapsedMilliseconds / 1000L;
        dTime = seconds;
        if (dTime == dTime_old)
        {
            return;
        }
        dTime_old = dTime;
        txtTime.Text = NumberText.Of(seconds);
        // Second 0 of a game schedules nothing. The clock coming back to 0 is a change too when a
        // game has begun before the tick that sees the reset: a Start in the frame after the
        // teardown, or a start sequence running when the teardown resets the clock.
        if (!instance.isGameStart || seconds == 0)
        {
            return;
        }
        if (dTime % 11 == 0)
        {
            Invoke(nameof(CreateItem_Burger), 0f);
        }
        if (dTime % 15 == 0)
        {
            Invoke(nameof(CreateItem_Carrot), 0f);
        }
        if (dTime % 19 == 0)
        {
            Invoke(nameof(CreateItem_Rock), 0f);
        }
        if (dTime != 0 && dTime % 30 == 0)
        {
            SetLevel();
        }
    }

    /// <summary>Shows the level in force, applies its speeds and moves the counters one ahead.</summary>
    public void SetLevel()
    {
        txtLevel.Text = "L: " + NumberText.Of(iLevel);
        txtLevel2.Text = "L: " + NumberText.Of(iLevel2);
        Util.SetLevel(iLevel);
        iLevel++;
        iLevel2++;
    }

    public void CreateItem_Burger() =>
        ItemManager.instance!.GetItemBurger(new System.Numerics.Vector3(14.0f, Scene.Random.Range(3.0f, -2.0f), 0.0f));

    public void CreateItem_Carrot() =>
        ItemManager.instance!.GetItemVegetable(new System.Numerics.Vector3(14.0f, Scene.Random.Range(3.0f, -2.0f), 0.0f));

    public void CreateItem_Rock() =>
        ItemManager.instance!.GetItemRock(new System.Numerics.Vector3(14.0f, Scene.Random.Range(3.0f, -2.0f), 0.0f));

    private void ReleaseEnemy()
    {
        var spawn = SpawnManager.instance!;
        _ = iLevel switch
        {
            <= 1 => spawn.GetEnemy1(),
            2 => spawn.GetEnemy2(),
            3 => spawn.GetEnemy3(),
            4 => spawn.GetEnemy4(),
            5 => spawn.GetEnemy5(),
            _ => spawn.GetEnemy6(),
        };
    }
}
