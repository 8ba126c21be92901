using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// What the three floating items share: the drift, the bounce between the band's lines with
/// their kind's shared vertical speed, the pickup and the exit from the view.
/// </summary>
public abstract class FloatingItem : Behaviour
{
    public bool bInvert;

    /// <summary>The kind's horizontal speed; positive moves left.</summary>
    protected abstract float SpeedX { get; }

    /// <summary>The kind's vertical speed, shared by every item of the kind; positive moves down.</summary>
    protected abstract float SpeedY { get; set; }

    protected override void OnFrame() => CallUpdate();

    public virtual void CallUpdate()
    {
        if (!GameManager.instance!.isGameStart)
        {
            return;
        }
        MoveControl();
    }

    public void MoveControl()
    {
        var dx = SpeedX * Time.SmoothDeltaTime;
        var dy = SpeedY * Time.SmoothDeltaTime;
        Owner.LocalEulerAngles = Vector3.Zero;
        Owner.Translate(new Vector3(-dx, -dy, 0f));
        var y = Owner.Position.Y;
        if (y < Util.yBottom)
        {
            Turn();
        }
        else if (y > Util.yTop && !bInvert)
        {
            Turn();
        }
    }

    public void SetInitInvert() => bInvert = false;

    protected override void OnOverlap(Collider2D other) => PickUp(other.Owner.Tag);

    /// <summary>
    /// The rock is solid as well: a player moving onto it meets it solidly a step before its
    /// trigger overlaps, and the rock is gone with that first touch, so it hits only once.
    /// </summary>
    protected override void OnContact(Contact2D contact) => PickUp(contact.OtherObject.Tag);

    protected override void OnLeftView() => Owner.SetActive(false);

    private void PickUp(string tag)
    {
        if (tag == "Player" || tag == "Player2")
        {
            Owner.SetActive(false);
            GameRecorder.instance?.NotePickup(Owner.Tag, tag == "Player2");
            OnPickedUp();
        }
    }

    protected virtual void OnPickedUp()
    {
    }

    private void Turn()
    {
        SpeedY = -SpeedY;
        bInvert = true;
        Invoke(nameof(SetInitInvert), 1.0f);
    }
}
