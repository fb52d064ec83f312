using Ringwing.Engine;

namespace Ringwing;

/// <summary>One named frame animation: pictures shown one after another, each for delayTime seconds.</summary>
public class SpriteChunk
{
    public string animationName = "";
    public bool isPlaying;
    public float delayTime;
    public bool loop;
    public List<Sprite?> animationList = new();

    public bool Loop => loop;
    public float DelayTime => delayTime;
    public bool IsPlaying { get => isPlaying; set => isPlaying = value; }
    public string AnimationName => animationName;

    /// <summary>The picture at <paramref name="frame"/>, or null past the last one.</summary>
    public Sprite? GetAnimationFrame(int frame) =>
        frame >= 0 && frame < animationList.Count ? animationList[frame] : null;

    public int GetAnimationCount() => animationList.Count;
}

/// <summary>A named set of animations that can be handed to <see cref="SpriteAnimation.ChangeAnimation"/>.</summary>
public class SpriteChunkList
{
    public string title = "";
    public List<SpriteChunk> spriteChunkDataList = new();
    public string Title => title;
    public List<SpriteChunk> SpriteChunkDataList => spriteChunkDataList;
}

/// <summary>
/// Plays frame animations on an image. The animation named in <see cref="nowPlaying"/> is set up on
/// the next update; each frame shows for its delay; a non-looping animation with
/// <see cref="autoDestroy"/> removes its object one delay after its last frame.
/// </summary>
public class SpriteAnimation : Component
{
    public bool autoDestroy;
    public string nowPlaying = "";
    public List<SpriteChunk> animationChunkList = new();
    public Image? targetImage;
    public string beforePlaying = "beforePlaying";
    public string tempPlaying = "tempPlaying";
    public SpriteChunk? nowPlay;
    public float time;
    public int frame;
    public bool loop;

    public void ChangePlaying(string name)
    {
        beforePlaying = nowPlaying;
        nowPlaying = name;
    }

    public void ChangeAnimation(List<SpriteChunk> chunk) => animationChunkList = chunk;

    public void Reset()
    {
        time = 0;
        loop = nowPlay!.loop;
    }

    protected override void Start()
    {
        targetImage ??= GetComponent<Image>();
    }

    protected override void Update()
    {
        if (tempPlaying == nowPlaying)
        {
            if (nowPlay == null) return;
            time += Time.DeltaTime;
            if (time >= nowPlay.delayTime)
            {
                var p = nowPlay.GetAnimationFrame(frame);
                if (p == null)
                {
                    if (!loop)
                    {
                        if (autoDestroy) Destroy(GameObject);
                        return;
                    }
                    frame = 0;
                    Show(nowPlay.GetAnimationFrame(0));
                    frame = 1;
                }
                else
                {
                    Show(p);
                    frame += 1;
                }
                time = 0;
                loop = nowPlay.loop;
            }
        }
        else
        {
            for (int i = 0; i < animationChunkList.Count; i++)
            {
                var c = animationChunkList[i];
                if (c.animationName != nowPlaying) continue;
                if (nowPlay != null) nowPlay.isPlaying = false;
                nowPlay = c;
                c.isPlaying = true;
                time = 0;
                loop = c.loop;
                tempPlaying = nowPlaying;
                break;
            }
        }
    }

    private void Show(Sprite? p)
    {
        if (targetImage == null) return;
        targetImage.Sprite = p;
        if (p != null) targetImage.SetNativeSize();
    }
}
