namespace Skyreach.Hero;

/// <summary>A damped spring on one number: it swings around its target and settles there.</summary>
public sealed class Spring
{
    private float strength;
    private float damper;
    private float target;
    private float velocity;
    private float value;

    public float Value => value;

    /// <summary>One explicit step; dt in seconds.</summary>
    public void Update(float deltaTime)
    {
        velocity += ((target - value) * strength - velocity * damper) * deltaTime;
        value += velocity * deltaTime;
    }

    public void Reset()
    {
        velocity = 0f;
        value = 0f;
    }

    public void SetValue(float value) => this.value = value;

    public void SetTarget(float target) => this.target = target;

    public void SetDamper(float damper) => this.damper = damper;

    public void SetStrength(float strength) => this.strength = strength;

    public void SetVelocity(float velocity) => this.velocity = velocity;
}
