/*
 * Redraws the overlay each LateUpdate from the clock, the character's rolling state and the time
 * of the last Land call, which starts both the squash and a blink.
 */
using Handheld.Engine.Mathematics;

namespace Orvane;

/// <summary>
/// The cube roll's overlay: the cube's face rides on top of it and blinks, the cube squashes on landing, its
/// shadow follows it on the board and the target's outline breathes.
/// </summary>
public class CubePresentation : Behaviour
{
    public const float SquashSeconds = 0.24f;
    public const float BlinkPeriod = 4.3f;

    public CubeCharacter? character;
    public SceneObject? face;
    public SceneObject? visual;
    public SceneObject? shadow;
    public SceneObject? targetOutline;

    /// <summary>
    /// Starts far enough back that no landing plays at time zero.
    /// </summary>
    [NonSerialized] public float landed = -10f;

    public void Land() => landed = Time.time;

    public override void LateUpdate()
    {
        float now = Time.time, t = now - landed;
        var cube = character ? character!.cubeParent : null;
        bool rolling = character && character!.IsRotating;
        if (face)
        {
            // Equal values mean the face is in the wrong state, so SetActive runs only on a
            // change.
            if (face!.activeSelf == rolling) face.SetActive(!rolling);
            if (cube is not null)
            {
                face.transform.position = cube.position;
                // Keeps the face upright in the world however the cube has turned.
                face.transform.rotation = Quaternion.Identity;
            }
            // Blinks for 0.12 s after landing and for 0.1 s in every 4.3 s.
            bool blink = (t >= 0f && t < 0.12f) || now % BlinkPeriod < 0.1f;
            face.transform.localScale = blink ? new Vector3(1f, 0.28f, 1f) : Vector3.One;
        }
        // Half a sine wave: s peaks at 0.075 after 0.12 s, making the cube 0.915 wide and 0.765
        // high.
        float s = t >= 0f && t < SquashSeconds ? 0.075f * MathF.Sin(t / SquashSeconds * MathF.PI) : 0f;
        if (visual) visual!.transform.localScale = new Vector3(0.84f + s, 0.84f - s, 0.84f + s);
        if (shadow && cube is not null)
        {
            // Height comes from this object, so the shadow stays level while the cube tips.
            shadow!.transform.position = new Vector3(cube.position.X, transform.position.Y + 0.36f, cube.position.Z);
            float k = rolling ? 0.85f : 1f + s;
            shadow.transform.localScale = new Vector3(k, k, k);
        }
        if (targetOutline)
        {
            float k = 1f + 0.035f * MathF.Sin(3f * now);
            targetOutline!.transform.localScale = new Vector3(k, k, k);
        }
    }
}
