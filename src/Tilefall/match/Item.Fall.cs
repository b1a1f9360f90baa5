using System.Collections;
using Tilefall.Engine;

namespace Tilefall;

// What a piece does in the cascade: logical moves, the visible fall and the diagonal slide.
public partial class Item
{
    /// <summary>Pieces rest a little nearer the viewer than their cells.</summary>
    public static Vector3 RestPosition(Square square) => square.transform.position + new Vector3(0, 0, -0.2f);

    public void CheckNeedToFall(Square target)
    {
        target.item = this;
        square.item = null;
        square = target;
    }

    public void StartFalling()
    {
        if (!falling) StartCoroutine(FallingCor(square, true));
    }

    public IEnumerator FallingCor(Square target, bool animate)
    {
        falling = true;
        float t0 = Time.time;
        var p0 = transform.position;
        float speed = 10;
        float distance = Vector3.Distance(p0, target.transform.position);
        if (distance > 0.5f)
        {
            float fraction;
            do
            {
                speed += 0.2f;
                fraction = (Time.time - t0) * speed / distance;
                transform.position = Blend.Lerp(p0, RestPosition(target), Math.Clamp(fraction, 0, 1));
                yield return WaitForFixedUpdate.Instance;
            } while (fraction < 1);
        }
        transform.position = RestPosition(target);
        if (distance > 0.5f && animate)
        {
            anim?.SetTrigger("stop");
            var sounds = SoundBase.Instance;
            sounds?.PlayRandom(sounds.drop);
        }
        falling = false;
        justCreatedItem = false;
        transform.position = RestPosition(target);
    }

    /// <summary>Moves the piece down a diagonal onto a free cell and starts its fall there.</summary>
    public void SlideTo(Square target)
    {
        square.item = null;
        target.item = this;
        square = target;
        StartFalling();
    }
}
