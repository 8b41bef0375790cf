using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Hero.Abilities;

/// <summary>
/// Hands the held stick and this frame's jump to the glide and crawl requests every frame, as the hero's inputs
/// sampler does; the crawl then sees the request of the previous frame, as it may in play.
/// </summary>
internal sealed class AbilityInputFeed : Behaviour
{
    public float horizontal;
    public float vertical;
    public bool jump;
    private GlidingSystem? gliding;
    private WallCrawlingSystem? crawling;

    public override void Start()
    {
        gliding = GetComponent<GlidingSystem>();
        crawling = GetComponent<WallCrawlingSystem>();
    }

    public override void Update()
    {
        gliding?.SetGlideInput(horizontal != 0f || vertical != 0f);
        crawling?.SetCrawlInput(new Vector3(horizontal, 0f, vertical), jump);
        jump = false;
    }
}
