namespace Brickfall.Services.Experiments;

/// <summary>An install's place in one experiment.</summary>
public sealed record Assignment(Experiment Experiment, VariantDefinition Variant)
{
    public string Text => Experiment.Name + "=" + Variant.Name;
}
