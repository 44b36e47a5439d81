namespace QxFrame;

// The transition's templates.
public partial class Transition
{
    // Provisional(assets): the three template loads ("prefab/ui/transition/…") come with the asset service.
    private static void StartLoads()
    {
    }
}
