/*
 * Turns taps, jump calls and physics callbacks into movement, size, score and game-over changes
 * for the character tagged "Player". OnFirstFrame has to run before a jump or initRotation,
 * because it fills rb; it also records the scale that item sizes are worked out from. In a
 * one-player game a tap jumps straight from OnFrame, while ButtonListener goes through Jump.
 * Overlaps and contacts lead to SetSize, HitReaction and the GameManager's score calls, and
 * leaving the view leads to GameOver, which hands the ending to the manager.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Player 0's character: jumps, changes size on items, blinks when hit, ends the game when it leaves the view.</summary>
public sealed class Player0 : Behaviour
{
    /// <summary>
    /// Stored in the current GameRun, not in a static field, so the value follows whichever run is
    /// current.
    /// </summary>
    public static Player0? instance { get => GameRun.Current.Player0; set => GameRun.Current.Player0 = value; }
    [OwnState]
    public Body2D rb = null!;
    public SpriteRenderer? sprite;
    public Vector3 player_scale_org;
    public float flayer_scale_min;
    public int iResize_default = 8;
    public int iResize_idx = 10;

    protected override void OnCreated() => instance ??= this;

    protected override void OnFirstFrame()
    {
        rb = Owner.GetComponent<Body2D>()!;
        sprite = Owner.GetComponent<SpriteRenderer>();
        player_scale_org = Owner.LocalScale;
    }

    /// <summary>The tap path: any press jumps in a one-player game.</summary>
    protected override void OnFrame()
    {
        if (!Scene.Input.TapWentDown)
        {
            return;
        }
        if (!GameManager.instance!.isGameStart)
        {
            return;
        }
        // A tap does not say which player made it, so a two-player game ignores it here and relies
        // on Jump.
        if (Util.bDual_PLay)
        {
            return;
        }
        SoundManager_high.instance!.Play_ButtonClick();
        // Replaces the velocity instead of adding to it, so the rise starts at the same speed
        // whether the character was falling or climbing.
        rb.Velocity = new Vector2(0f, 1f) * Util.fPlayerUpSpeed;
    }

    public void initScale()
    {
        iResize_idx = iResize_default;
        var f = Util.fPlayerSize;
        Owner.LocalScale = new Vector3(f, f, f);
        sprite?.Color = Color.White;
    }

    public void initRotation()
    {
        rb.FreezeRotation = true;
        Owner.LocalEulerAngles = Vector3.Zero;
        rb.FreezeRotation = false;
    }

    /// <summary>
    /// Skips the click sound and the isGameStart check that Jump makes, so it also works while that
    /// flag is down.
    /// </summary>
    public void StartJump() => rb.Velocity = new Vector2(0f, 1f) * Util.fPlayerUpSpeed;

    public void Jump()
    {
        if (!GameManager.instance!.isGameStart)
        {
            return;
        }
        SoundManager_high.instance!.Play_ButtonClick();
        rb.Velocity = new Vector2(0f, 1f) * Util.fPlayerUpSpeed;
    }

    protected override void OnOverlap(Collider2D other)
    {
        var tag = other.Owner.Tag;
        if (tag == "item_burger")
        {
            SetSize(GrownSize());
            GameManager.instance!.AddScore(1);
        }
        else if (tag == "item_carrot")
        {
            initRotation();
            SetSize(ShrunkSize());
            GameManager.instance!.AddScore(2);
            SoundManager_high.instance!.Play_Coin();
        }
    }

    protected override void OnContact(Contact2D contact)
    {
        if (contact.PointCount == 0)
        {
            return;
        }
        var tag = contact.OtherObject.Tag;
        if (tag == "Enemy")
        {
            HitReaction(contact);
        }
        else if (tag == "item_rock")
        {
            HitReaction(contact);
            SetSize(GrownSize());
            GameManager.instance!.MinusScore(2);
        }
        else if (tag == "Player2")
        {
            HitReaction(contact);
        }
        else if (tag == "Ground")
        {
            var p = contact.GetPoint(0);
            SparkManager.instance!.GetSparkSmall(new Vector3(p.X, p.Y, 0f));
        }
    }

    public IEnumerator<Wait> DamageBlink()
    {
        if (sprite is null)
        {
            yield break;
        }
        // i runs from 1 to 6 at 0.1 s a step: tinted on 1, 3 and 5, white on 2, 4 and 6. At 7 the
        // colour returns to white, about 0.6 s after the start.
        var i = 1;
        while (true)
        {
            // Reduced motion: a steady tint for the blink's time instead of flashing.
            sprite.Color = i % 2 == 1 || PlayerOptions.SteadyPicture ? Util.cDamageColor : Color.White;
            yield return Wait.Seconds(0.1f);
            i++;
            if (i >= 7)
            {
                sprite.Color = Color.White;
                yield break;
            }
        }
    }

    protected override void OnLeftView() => GameOver();

    public void GameOver()
    {
        var gm = GameManager.instance!;
        if (!gm.isGameStart)
        {
            return;
        }
        gm.isPlayer_Alive = false;
        gm.GameOverCheck();
        gm.StartRoutine(gm.GameOverCall());
    }

    private void HitReaction(Contact2D contact)
    {
        var p = contact.GetPoint(0);
        SparkManager.instance!.GetSparkSmall(new Vector3(p.X, p.Y, 0f));
        StartRoutine(DamageBlink());
        CameraShake.Shake(0.1f, 0.05f);
    }

    /// <summary>
    /// Based on the recorded scale, not the current one, so repeated items do not add up: 0.5 gives
    /// 0.6 each time.
    /// </summary>
    private float GrownSize() => player_scale_org.X + (player_scale_org.X / 10f * 2f);

    /// <summary>
    /// The same rule downwards: 0.5 gives 0.4.
    /// </summary>
    private float ShrunkSize() => player_scale_org.X + (player_scale_org.X / -10f * 2f);

    private void SetSize(float size) => Owner.LocalScale = new Vector3(size, size, 0f);
}
