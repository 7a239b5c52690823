using Wyrmshot.Engine;

namespace Wyrmshot.Game.Combat;

/// <summary>The player's health as a fill fraction (1 = full), shown in a fill image. Dragon fire lowers it.</summary>
public class health : GameBehaviour
{
    /// <summary>The player's health; its start value comes from the scene; dragon attacks lower it.</summary>
    public static float hp;

    [ResetStatics]
    static void ResetStatics() { hp = 0f; }

    /// <summary>The value <see cref="hp"/> takes when the object is created.</summary>
    public float starthealth = 1f;
    public UIImage? healthbar;

    protected override void Awake()
    {
        hp = starthealth;
        Show();
    }

    protected override void Start() => Show();
    protected override void Update() => Show();

    void Show()
    {
        if (healthbar.Exists()) healthbar.fillAmount = hp;
    }
}

/// <summary>A second display of the player's health.</summary>
public class healthbar : GameBehaviour
{
    /// <summary>Copy of the player's health.</summary>
    public float dghealth;
    public UIImage? bar;

    protected override void Start() => dghealth = 1f;

    protected override void Update()
    {
        dghealth = health.hp;
        if (bar.Exists()) bar.fillAmount = health.hp;
    }
}

/// <summary>Marks a head model; it has no behaviour.</summary>
public class enemyheadshot : GameBehaviour
{
}
