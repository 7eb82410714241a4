namespace VarnokFramework.Res;

/// <summary>The loaders' default strategy: every step does nothing.</summary>
public sealed class DefaultLoaderStrategy : AbstractResLoaderStrategy
{
}
