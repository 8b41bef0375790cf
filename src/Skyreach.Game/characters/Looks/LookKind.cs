namespace Skyreach.Characters;

/// <summary>Who a look is drawn for: a passer-by, an armed thug, a police officer on foot, or the hero.</summary>
public enum LookKind { Civilian, Thug, Officer, Hero }
