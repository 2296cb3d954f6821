/*
 * Holds the CSS of the dashboard pages as one constant string, so the styles are compiled into the
 * server and changing them takes a rebuild. The pages reach the rules only through the class names
 * and attributes they write in their markup, such as narrow, stack, scroll, nick and error, so
 * renaming a selector here means changing the pages that use it, and the compiler reports no
 * mismatch. The main colours are custom properties on :root, and later rules refer to them by
 * name.
 */
namespace Server.Dashboard.Pages;

/// <summary>The dashboard's one small stylesheet.</summary>
public static class Stylesheet
{
    /// <summary>
    /// The raw literal has no interpolation, so the braces are plain CSS, and the indentation of
    /// the closing quotes is stripped from each line. Order matters: the narrow-screen block comes
    /// last because its selectors are no more specific than the ones they replace; placed earlier,
    /// .signout would keep its automatic left margin on small screens. The colour #a9c4ee is
    /// written out both for the chart's started bars and for their key, so the two must change
    /// together or the legend stops matching. Nickname cells keep their spaces and break anywhere,
    /// so a long unbroken name cannot stretch the table.
    /// </summary>
    public const string Css = """
        :root{--ink:#1f2a37;--muted:#5b6777;--line:#d7dde5;--bg:#f6f8fb;--accent:#2f6fd0;--fin:#2f9e6a;--bad:#c0392b}
        *{box-sizing:border-box}body{margin:0;font:15px/1.45 system-ui,"DejaVu Sans",sans-serif;color:var(--ink);background:var(--bg)}
        header{display:flex;flex-wrap:wrap;gap:.5rem 1.5rem;align-items:center;padding:.6rem 1rem;background:#fff;border-bottom:1px solid var(--line)}
        header nav{display:flex;gap:.25rem;flex-wrap:wrap}header nav a{padding:.3rem .7rem;border-radius:6px;text-decoration:none;color:var(--ink)}
        header nav a[aria-current]{background:var(--accent);color:#fff}.brand{font-weight:700}.signout{margin-left:auto;display:flex;gap:.5rem;align-items:center}
        main{padding:1rem;max-width:1100px;margin:0 auto}main.narrow{max-width:420px;margin-top:3rem;background:#fff;border:1px solid var(--line);border-radius:10px}
        h1{font-size:1.4rem;margin:.2rem 0 1rem}h2{font-size:1.15rem;margin:1.6rem 0 .6rem}h3{font-size:1rem}
        table{border-collapse:collapse;background:#fff;width:100%;font-variant-numeric:tabular-nums}th,td{padding:.35rem .55rem;border-bottom:1px solid var(--line);text-align:left;vertical-align:middle}
        th{font-weight:600;color:var(--muted);white-space:nowrap}.scroll{overflow-x:auto}tr.spike td{background:#fdecea}tr.hidden-device td{color:var(--muted);background:#f0f0f0}
        strong.spike,span.spike{color:var(--bad);font-weight:700}.periods{display:flex;gap:.3rem;flex-wrap:wrap;margin:.4rem 0 1rem}.periods a{padding:.2rem .6rem;border:1px solid var(--line);border-radius:999px;text-decoration:none;color:var(--ink);background:#fff}
        .periods a[aria-current]{border-color:var(--accent);color:var(--accent);font-weight:600}
        .chart{margin:0 0 1rem;background:#fff;border:1px solid var(--line);border-radius:8px;padding:.5rem;overflow-x:auto}.chart svg{display:block}
        .chart .started{fill:#a9c4ee}.chart .finished{fill:var(--fin)}.chart .share{fill:none;stroke:var(--accent);stroke-width:2}.chart .grid{stroke:var(--line)}.chart .base{stroke:var(--muted)}
        .chart .axis{font-size:11px;fill:var(--muted)}.chart text.spike{fill:var(--bad);font-size:13px}figcaption{font-size:.85rem;color:var(--muted)}
        .key{display:inline-block;width:.8rem;height:.8rem;margin:0 .2rem 0 .8rem;vertical-align:middle}.key.started{background:#a9c4ee}.key.finished{background:var(--fin)}.key.share{height:2px;background:var(--accent)}
        form.row{display:flex;flex-wrap:wrap;gap:.6rem;align-items:flex-end;margin:.6rem 0}form.stack{display:flex;flex-direction:column;gap:.6rem}form.inline{display:inline}
        label{display:flex;flex-direction:column;gap:.2rem;font-size:.9rem;color:var(--muted)}input,select,textarea,button{font:inherit}
        input,select,textarea{padding:.3rem .45rem;border:1px solid var(--line);border-radius:6px;background:#fff;color:var(--ink)}textarea{width:100%;font-family:"DejaVu Sans Mono",monospace;font-size:13px}
        button{padding:.35rem .8rem;border:1px solid var(--accent);border-radius:6px;background:var(--accent);color:#fff;cursor:pointer}button.hide{background:#fff;color:var(--bad);border-color:var(--bad)}button.restore{background:#fff;color:var(--accent)}
        .error{color:var(--bad)}div.error,p.error{background:#fdecea;border:1px solid #f3c1bb;padding:.5rem .8rem;border-radius:6px}.notice{background:#e8f5ee;border:1px solid #bfe3cf;padding:.5rem .8rem;border-radius:6px}
        .empty,.hint{color:var(--muted)}pre,code{font-family:"DejaVu Sans Mono",monospace;font-size:.88em}pre{background:#f0f3f7;padding:.5rem;border-radius:6px;overflow-x:auto}
        .pictures{display:flex;flex-wrap:wrap;gap:.8rem}.picture{margin:0;background:#fff;border:1px solid var(--line);border-radius:6px;padding:.4rem}.picture img{display:block;max-width:160px;max-height:100px}
        img.thumb{max-width:80px;max-height:40px;display:block}td.nick{white-space:pre-wrap;word-break:break-all}
        @media (max-width:600px){main{padding:.6rem}th,td{padding:.3rem}.signout{margin-left:0}}
        """;
}
