using Engine;

namespace QxFrame;

// The item record, its states and the content provider of the flexible list.
public partial class FlexibleList
{
    /// <summary>Where an item stands: made, holding an instance, or with its instance given back.</summary>
    public enum ItemState
    {
        Init = 0,
        Show = 1,
        Hide = 2,
    }

    /// <summary>One item of the list, under its data object.</summary>
    public class FlexibleItem
    {
        /// <summary>The y of its top edge in the content (0 for the first item, negative below), from the last layout.</summary>
        public float offset;

        public ItemState state;

        /// <summary>True while <see cref="size"/> is only the estimate.</summary>
        public bool blur;

        /// <summary>The height in content units.</summary>
        public float size;

        /// <summary>The instance while the item holds one (<see cref="ItemState.Show"/>), else none.</summary>
        public Component? component;

        /// <summary>The data must be given to the instance again at its next placement.</summary>
        public bool dirty;

        public object data = null!;
    }

    /// <summary>What the list asks of its user: templates, sizes and the binding of data to instances.</summary>
    public interface IContentProvider
    {
        /// <summary>The template to copy for <paramref name="data"/>.</summary>
        Component GetItemPrefab(object data);

        /// <summary>Binds data object <paramref name="d"/> to instance <paramref name="c"/>.</summary>
        void SetItemData(Component c, object d);

        /// <summary>The exact height of <paramref name="data"/>'s item.</summary>
        float MeauseItemSize(object data);

        /// <summary>An estimated height; 0 or less means there is none and the exact size is measured at once.</summary>
        float MeauseItemBlurSize(object data);
    }

    /// <summary>A content provider made of functions, or of one template and fixed sizes.</summary>
    public class ContentProviderWrapper : IContentProvider
    {
        private readonly Action<Component, object>? funcSetItemData;
        private readonly Func<object, Component>? funcGetItemPrefab;
        private readonly Func<object, float>? funcMeauseItemSize;
        private readonly Func<object, float>? funcMeauseItemBlurSize;
        private readonly Component? constPrefab;
        private float itemSize;
        private float itemBlurSize = -1;

        /// <summary>One template for every data object; sizes from <see cref="ItemSize"/> and <see cref="ItemBlurSize"/>.</summary>
        public ContentProviderWrapper(Component constPrefab, Action<Component, object> funcSetItemData)
        {
            this.constPrefab = constPrefab;
            this.funcSetItemData = funcSetItemData;
        }

        /// <summary>A template chosen per data object; sizes from <see cref="ItemSize"/> and <see cref="ItemBlurSize"/>.</summary>
        public ContentProviderWrapper(Func<object, Component> funcGetItemPrefab, Action<Component, object> funcSetItemData)
        {
            this.funcGetItemPrefab = funcGetItemPrefab;
            this.funcSetItemData = funcSetItemData;
        }

        /// <summary>Everything from functions; a function left out falls back to the fixed values.</summary>
        public ContentProviderWrapper(Func<object, Component>? funcGetItemPrefab, Func<object, float>? funcMeauseItemSize,
            Action<Component, object>? funcSetItemData, Func<object, float>? funcMeauseItemBlurSize)
        {
            this.funcGetItemPrefab = funcGetItemPrefab;
            this.funcMeauseItemSize = funcMeauseItemSize;
            this.funcSetItemData = funcSetItemData;
            this.funcMeauseItemBlurSize = funcMeauseItemBlurSize;
        }

        /// <summary>Sets the fixed exact size; returns the wrapper.</summary>
        public ContentProviderWrapper ItemSize(float size)
        {
            itemSize = size;
            return this;
        }

        /// <summary>Sets the fixed estimated size (−1 until set: no estimate); returns the wrapper.</summary>
        public ContentProviderWrapper ItemBlurSize(float size)
        {
            itemBlurSize = size;
            return this;
        }

        public Component GetItemPrefab(object data) => funcGetItemPrefab is not null ? funcGetItemPrefab(data) : constPrefab!;

        public float MeauseItemSize(object data) => funcMeauseItemSize?.Invoke(data) ?? itemSize;

        public float MeauseItemBlurSize(object data) => funcMeauseItemBlurSize?.Invoke(data) ?? itemBlurSize;

        public void SetItemData(Component c, object d) => funcSetItemData?.Invoke(c, d);
    }
}
