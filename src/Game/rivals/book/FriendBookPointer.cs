using Handheld.Engine.Hosting;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// Touch on the open friend book: a press on a page that slides mostly sideways past the slop drags the page
/// (a swipe left turns forward), a press that hardly moves is a tap on a card. One pointer at a time; all timing
/// on unscaled time.
/// </summary>
public class FriendBookPointer : OVBehaviour, IInitializePotentialDragHandler, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public FriendBookCoordinator? book;

    [NonSerialized] private Vector2 down;
    [NonSerialized] private Vector2 grip;
    [NonSerialized] private float lastX;
    [NonSerialized] private float lastMotion;
    [NonSerialized] private float velocity;
    [NonSerialized] private int direction;
    [NonSerialized] private int? pointerId;

    public int Direction => direction;
    public bool IsTracking => pointerId is not null;

    public static float Slop => MathF.Max(7f, 0.014f * Screen.width);

    public void Bind(FriendBookCoordinator owner) => book = owner;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData) =>
        Down(eventData.pointerId, eventData.position, eventData.button == PointerEventData.InputButton.Left);

    public void OnDrag(PointerEventData eventData)
    {
        if (pointerId == eventData.pointerId) UpdateMotion(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (pointerId == eventData.pointerId) Up(eventData.position);
    }

    /// <summary>A press at <paramref name="position"/>: tracked only on a page of a settled book.</summary>
    public void Down(int id, Vector2 position, bool primary = true)
    {
        if (pointerId is not null || !primary || book is null || !book) return;
        if (!book.TryPageGrip(position, out grip)) return;
        pointerId = id;
        down = position;
        lastX = position.X;
        lastMotion = Time.unscaledTime;
    }

    public void UpdateMotion(Vector2 p)
    {
        if (pointerId is null || book is null || !book) return;
        float now = Time.unscaledTime;
        if (MathF.Abs(p.X - lastX) > 0.5f)
        {
            velocity = (p.X - lastX) / MathF.Max(0.016f, now - lastMotion);
            lastX = p.X;
            lastMotion = now;
        }
        float dx = p.X - down.X;
        if (direction == 0)
        {
            if (MathF.Abs(dx) > Slop && MathF.Abs(dx) > 1.35f * MathF.Abs(p.Y - down.Y))
            {
                int d = dx < 0f ? 1 : -1;
                if (book.BeginPageDrag(d, grip)) direction = d;
            }
            if (direction == 0) return;
        }
        book.TrackPageDrag(MathF.Max(0f, dx * -direction - Slop));
    }

    public void Up(Vector2 position)
    {
        if (pointerId is null) return;
        if (book is not null && book)
        {
            UpdateMotion(position);
            if (direction != 0)
            {
                float speed = Time.unscaledTime - lastMotion < 0.12f ? velocity * -direction : 0f;
                book.EndPageDrag(speed, cancel: false);
            }
            else if ((position - down).LengthSquared() <= Slop * Slop) book.SelectCard(position);
        }
        Forget();
    }

    /// <summary>Drops the tracked pointer and its drag state.</summary>
    public void Forget()
    {
        velocity = 0f;
        direction = 0;
        pointerId = null;
    }

    public override void OnDisable()
    {
        Forget();
        base.OnDisable();
    }
}
