using System.Runtime.CompilerServices;

namespace Pathmarch.Desktop;

/// <summary>The renderer's <see cref="TextBlock"/> per text component, dropped with the component; a lookup allocates nothing.</summary>
internal sealed class TextBlocks<TKey> where TKey : class
{
    private readonly ConditionalWeakTable<TKey, TextBlock> _blocks = new();
    private readonly FontLibrary _fonts;

    public TextBlocks(FontLibrary fonts) => _fonts = fonts;

    public TextBlock For(TKey owner)
    {
        if (!_blocks.TryGetValue(owner, out var block))
        {
            block = new TextBlock(_fonts);
            _blocks.Add(owner, block);
        }

        return block;
    }
}
