/*
 * Runs the character tagged "Player2" from physics callbacks and jump calls. It has no OnFrame, so
 * a screen tap does nothing here, and ButtonListener2 reaches it through Jump. OnFirstFrame fills
 * rb, which jumps and initRotation need, and looks up the sprite and animator, which may both be
 * missing. Points go through AddScore2 and MinusScore2, and GameOver lowers isPlayer_Alive2,
 * keeping this player's results apart from Player0's.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>Player 1's character, the twin of <see cref="Player0"/> with its own tag, scores and animations.</summary>
public sealed class Player1 : Behaviour
{
    public static Player1? instance { get => GameRun.Current.Player1; set => GameRun.Current.Player1 = value; }
    [OwnState]
    public Body2D rb = null!;
    public SpriteRenderer? sprite;
    public Animator? anim;
    /// <summary>
    /// Set in OnFirstFrame and left alone by initScale, so item sizes follow the scale the object
    /// had then, even if Util.fPlayerSize differs.
    /// </summary>
    public Vector3 player_scale_org;
    public float flayer_scale_min;
    public int iResize_default = 8;
    public int iResize_idx = 10;

    protected override void OnCreated() => instance ??= this;

    protected override void OnFirstFrame()
    {
        rb = Owner.GetComponent<Body2D>()!;
        sprite = Owner.GetComponent<SpriteRenderer>();
        anim = Owner.GetComponent<Animator>();
        player_scale_org = Owner.LocalScale;
    }

    public void initScale()
    {
        iResize_idx = iResize_default;
        var f = Util.fPlayerSize;
        Owner.LocalScale = new Vector3(f, f, f);
        sprite?.Color = Color.White;
    }

    /// <summary>
    /// The freeze lasts only for the reset; afterwards the body can turn again.
    /// </summary>
    public void initRotation()
    {
        rb.FreezeRotation = true;
        Owner.LocalEulerAngles = Vector3.Zero;
        rb.FreezeRotation = false;
    }

    public void StartJump() => rb.Velocity = new Vector2(0f, 1f) * Util.fPlayerUpSpeed;

    public void Jump()
    {
        if (!GameManager.instance!.isGameStart)
        {
            return;
        }
        SoundManager_high.instance!.Play_ButtonClick();
        rb.Velocity = new Vector2(0f, 1f) * Util.fPlayerUpSpeed;
        anim?.Play("player1_fly", -1, 0f);
    }

    protected override void OnOverlap(Collider2D other)
    {
        var tag = other.Owner.Tag;
        if (tag == "item_burger")
        {
            SetSize(GrownSize());
            GameManager.instance!.AddScore2(1);
        }
        else if (tag == "item_carrot")
        {
            initRotation();
            SetSize(GrownSize());
            GameManager.instance!.AddScore2(2);
            SoundManager_high.instance!.Play_Coin();
        }
    }

    protected override void OnContact(Contact2D contact)
    {
        // GetPoint(0) needs a point, so an empty contact is dropped before HitReaction or the
        // ground spark asks for one.
        if (contact.PointCount == 0)
        {
            return;
        }
        var tag = contact.OtherObject.Tag;
        if (tag == "Enemy")
        {
            HitReaction(contact);
            // Among the hits, only the enemy's plays this animation; a rock or the other player
            // gives just the shared reaction.
            anim?.Play("player1_damage", -1, 0f);
        }
        else if (tag == "item_rock")
        {
            HitReaction(contact);
            iResize_idx += 4;
            SetSize(GrownSize());
            GameManager.instance!.MinusScore2(2);
        }
        else if (tag == "Player")
        {
            HitReaction(contact);
        }
        else if (tag == "Ground")
        {
            var p = contact.GetPoint(0);
            SparkManager.instance!.GetSparkSmall(new Vector3(p.X, p.Y, 0f));
        }
    }

    /// <summary>
    /// SteadyPicture is read again at each step, so changing the option during a blink shows at the
    /// next 0.1 s step.
    /// </summary>
    public IEnumerator<Wait> DamageBlink()
    {
        if (sprite is null)
        {
            yield break;
        }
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
        // Lowered first, so the flag is already down when GameOverCheck runs. The ending routine
        // is then started on the manager, not on this character.
        gm.isPlayer_Alive2 = false;
        gm.GameOverCheck();
        gm.StartRoutine(gm.GameOverCall());
    }

    /// <summary>
    /// Leaves score and size alone; the rock branch changes those itself.
    /// </summary>
    private void HitReaction(Contact2D contact)
    {
        var p = contact.GetPoint(0);
        SparkManager.instance!.GetSparkSmall(new Vector3(p.X, p.Y, 0f));
        StartRoutine(DamageBlink());
        CameraShake.Shake(0.1f, 0.05f);
    }

    private float GrownSize() => player_scale_org.X + (player_scale_org.X / 10f * 2f);

    private void SetSize(float size) => Owner.LocalScale = new Vector3(size, size, 0f);
}
