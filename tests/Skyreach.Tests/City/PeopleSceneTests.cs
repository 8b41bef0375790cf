/*
 * Tests the pieces around the city's people: their record in the scene dump, their outfits, a
 * posed figure, the scenery switch and the check on the person template. Each test takes its
 * engine and plaza from a PeopleFixture and adds its own objects. Where start-up matters, it steps
 * the host before reading the result, since components do their starting work in that step.
 */
using System.Numerics;
using System.Text.Json;
using Skyreach.Characters;
using Skyreach.City;
using Skyreach.Content.Templates;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.City;

/// <summary>The small pieces people come with: their dump entry, the posed figure and the city's activator.</summary>
public class PeopleSceneTests
{
    [Fact]
    public void The_dump_gives_each_person_its_temperament_and_state_in_one_entry()
    {
        using var f = new PeopleFixture();
        var calm = f.Person(new Vector3(5f, 0f, 5f), 0f, PeopleFixture.Kind(aggressive: false));
        calm.name = "Calm";
        var thug = f.Person(new Vector3(-5f, 0f, 5f), 0f, PeopleFixture.Kind(aggressive: true, armed: true));
        thug.name = "Thug";
        f.Host.Step();
        // Set after the step and dumped without another, so the person's mind has no frame in
        // which to change the state. The head count below is set at the same point for the same
        // reason.
        thug.GetComponent<AIBehaviour>()!.agentCurrentState = AgentState.RunTowards;
        f.Controller.currentHumans = 2;

        using var stream = new MemoryStream();
        SceneDump.Write(stream, f.Host.Engine, new Dictionary<string, double>());
        var objects = JsonDocument.Parse(stream.ToArray()).RootElement.GetProperty("objects").EnumerateArray().ToList();

        // Both people are created as "Person", so the names given above keep their paths apart.
        // ToDictionary throws on a repeated key, so a person dumped twice under one path fails
        // here.
        var entries = objects.Where(o => o.TryGetProperty("person", out _)).ToDictionary(o => o.GetProperty("path").GetString()!, o => o.GetProperty("person"));
        // The keys are sorted because the order of entries in the dump is not being tested.
        Assert.Equal(["Calm", "Thug"], entries.Keys.Order());
        Assert.Equal(("Normal", "Normal", false, true, false), Read(entries["Calm"]));
        Assert.Equal(("Aggressive", "RunTowards", true, true, false), Read(entries["Thug"]));
        // Bones, weapons and the agent are the person's own parts, not entries of their own.
        Assert.DoesNotContain(objects, o => o.GetProperty("path").GetString()!.StartsWith("Thug/", StringComparison.Ordinal));
        // The overlay's numbers are there too.
        var population = objects.Single(o => o.TryGetProperty("population", out _)).GetProperty("population");
        Assert.Equal(2, population.GetProperty("currentHumans").GetInt32());
        Assert.Equal(f.Controller.maxHumans, population.GetProperty("maxHumans").GetInt32());

        // The tuple holds behaviour, state, armed, alive and cop, in that order; the expected
        // values above must follow it. A missing property throws instead of reading as false.
        static (string, string, bool, bool, bool) Read(JsonElement p) => (p.GetProperty("agentBehaviour").GetString()!,
            p.GetProperty("agentCurrentState").GetString()!, p.GetProperty("armed").GetBoolean(), p.GetProperty("alive").GetBoolean(),
            p.GetProperty("cop").GetBoolean());
    }

    [Fact]
    public void A_gunman_is_dressed_as_a_thug_and_a_person_placed_in_a_look_keeps_it()
    {
        using var f = new PeopleFixture(withHero: false);
        // Eight gunmen, 2 m apart from x = 0 to 14, give the choice of outfit several chances to
        // break the rule.
        var gunmen = Enumerable.Range(0, 8)
            .Select(i => f.Person(new Vector3(i * 2f, 0f, 5f), 0f, PeopleFixture.Kind(aggressive: true, armed: true))).ToList();
        var plain = PersonTemplate.Create("Plain", new Vector3(0f, 0f, -5f), 0f, look: CharacterLooks.Plain);
        // The template's own look is the baseline: a gunman still wearing it was not dressed.
        var template = PersonTemplate.Template.GetComponent<HumanoidRig>()!.look;
        f.Host.Step(2);

        foreach (var g in gunmen)
        {
            var look = g.GetComponent<HumanoidRig>()!.look;
            Assert.NotEqual(template, look);
            // A thug wears a hoodie, or a leather jacket over a T-shirt.
            Assert.True(look.Shirt.Style == ShirtStyle.Hoodie ? look.Jacket is null
                : look.Shirt.Style == ShirtStyle.TShirt && look.Jacket?.Style == JacketStyle.Leather, $"{look} is no thug's look");
        }
        // Read after the same two steps as the gunmen, so start-up had its chance to replace the
        // given look.
        Assert.Equal(CharacterLooks.Plain, plain.GetComponent<HumanoidRig>()!.look);
    }

    [Fact]
    public void A_posed_figure_plays_its_named_state_when_it_starts()
    {
        using var f = new PeopleFixture(withHero: false);
        var figure = new GameObject("Officer");
        // Built while inactive, so that the controller and the state name are in place before the
        // components wake.
        figure.SetActive(false);
        figure.AddComponent<Animator>().runtimeAnimatorController = CharacterControllers.Person;
        figure.AddComponent<police_animation_set>().m_animation = CharacterControllers.Crouching;
        figure.SetActive(true);

        f.Host.Step();

        Assert.True(figure.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(CharacterControllers.Crouching));
    }

    [Fact]
    public void The_city_activator_switches_the_scenery_on_before_the_first_frame()
    {
        using var f = new PeopleFixture(withHero: false);
        var scenery = new GameObject("Environment");
        scenery.SetActive(false);
        new GameObject("Activator").AddComponent<CityActivator>().Environment = scenery;
        // Still off once the activator exists and has its Environment, so the change seen below
        // comes from the host's step.
        Assert.False(scenery.activeSelf);

        f.Host.Step();

        Assert.True(scenery.activeSelf);
    }

    [Fact]
    public void The_person_template_starts_its_mind_before_its_weapons_and_walks_on_a_child_agent()
    {
        using var f = new PeopleFixture(withHero: false);
        var template = PersonTemplate.Template;
        Assert.Empty(PersonTemplate.Check(template).Problems);
        // The template must stay inactive, or it would act in the scene as a person itself.
        Assert.False(template.activeInHierarchy);

        var person = Object.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Removing the behaviour at once and adding it again puts it last among the components,
        // behind the weapons. A deferred destroy would leave the old one in its early place for
        // the check to find.
        Object.DestroyImmediate(person.GetComponent<AIBehaviour>());
        person.AddComponent<AIBehaviour>();
        // The check must name this problem, since the order of components decides which starts
        // first and the behaviour has to be ready to arm the weapons.
        Assert.Contains("the person's behaviour starts after its weapons, too late to arm it", PersonTemplate.Check(person).Problems);
    }
}
