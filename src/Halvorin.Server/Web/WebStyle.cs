/*
 * Holds the style sheet as one string constant, beside the address at which pages refer to it. The
 * sheet sets its colours once as custom properties on :root, and the rules below read them through
 * var(), so a change of accent or panel tone starts there, though a few gradients, shadows and
 * tints still write their colours out. Layout rests on wrapping flex rows and grids, with one
 * breakpoint at 720px. That block has to stay last: its selectors are no more specific than the
 * ones they override, so only their later position lets them win on a narrow screen.
 */
namespace Halvorin.Server.Web;

/// <summary>The pages' one style sheet: the game's dark translucent panels and its accent, readable from phone width up.</summary>
public static class WebStyle
{
    /// <summary>
    /// The leading slash makes the address count from the host's root, so one link works from a
    /// page at any depth; the sheet's own url("/backdrop.png") resolves the same way. Inside this
    /// class the plain name Path means this string and hides System.IO.Path, so file code added
    /// here would have to write the full name. Being a const, the value is copied into any assembly
    /// that uses it, and such an assembly must be rebuilt after a change.
    /// </summary>
    public const string Path = "/web.css";

    /// <summary>
    /// The closing quotes set the indentation cut from each line, so no line may start further
    /// left. The body's picture paints the whole canvas only while html has no background; the
    /// body::before veil then lies between picture and content. [aria-current] matches any value,
    /// even "false", so markup must leave the attribute off links that are not current. The card's
    /// aspect-ratio reserves its height before the image loads: 600px wide gives 315px. On phones a
    /// tab's basis is half the row less 8px: in 360px, 172 + 8 + 172 = 352 fits, so tabs stand in
    /// pairs.
    /// </summary>
    public const string Css = """
        :root {
          --accent: #B84E00; --accent-light: #E07A2E; --text: #F3ECE4; --muted: #B9AEA4; --line: rgba(255,255,255,.09);
          --panel: rgba(18,15,20,.80); --panel-strong: rgba(12,10,14,.90);
          color-scheme: dark;
        }
        * { box-sizing: border-box; }
        html { -webkit-text-size-adjust: 100%; }
        body {
          margin: 0; min-height: 100vh; color: var(--text); font: 17px/1.5 "DejaVu Sans", "Noto Sans", "Segoe UI", system-ui, sans-serif;
          background: #141016 url("/backdrop.png") center top / cover fixed no-repeat;
          overflow-wrap: anywhere;
        }
        body::before { content: ""; position: fixed; inset: 0; z-index: -1;
          background: linear-gradient(180deg, rgba(10,8,12,.55), rgba(10,8,12,.88) 60%, rgba(10,8,12,.96)); }
        a { color: var(--accent-light); text-decoration: none; }
        a:hover, a:focus-visible { text-decoration: underline; }
        .wrap { max-width: 1040px; margin: 0 auto; padding: 0 16px; }
        header.top { background: var(--panel-strong); border-bottom: 2px solid var(--accent); backdrop-filter: blur(6px); }
        header.top .wrap { display: flex; flex-wrap: wrap; gap: 8px 18px; align-items: center; justify-content: space-between; padding-top: 12px; padding-bottom: 12px; }
        .brand { color: var(--text); font-size: 1.45rem; font-weight: 700; letter-spacing: .08em; }
        .brand span { color: var(--accent-light); }
        nav.langs { display: flex; gap: 6px; flex-wrap: wrap; }
        nav.langs a { padding: 3px 10px; border-radius: 999px; border: 1px solid var(--line); color: var(--muted); font-size: .9rem; }
        nav.langs a[aria-current] { background: var(--accent); border-color: var(--accent); color: #fff; }
        main.wrap { padding-top: 24px; padding-bottom: 40px; }
        h1 { font-size: 1.9rem; line-height: 1.2; margin: 0 0 6px; }
        h2 { font-size: 1.25rem; margin: 0 0 12px; }
        p.lead { color: var(--muted); margin: 0 0 18px; }
        .panel { background: var(--panel); border: 1px solid var(--line); border-radius: 14px; padding: 18px;
          box-shadow: 0 10px 30px rgba(0,0,0,.35); backdrop-filter: blur(4px); margin-bottom: 18px; }
        .tabs { display: flex; flex-wrap: wrap; gap: 8px; margin-bottom: 14px; }
        .tabs a { flex: 1 1 200px; text-align: center; padding: 10px 12px; border-radius: 10px; background: rgba(255,255,255,.05);
          border: 1px solid var(--line); color: var(--text); font-weight: 600; }
        .tabs a[aria-current] { background: linear-gradient(180deg, #D0621A, var(--accent)); border-color: #D0621A; box-shadow: 0 3px 0 #7A3300; }
        .meta { display: flex; flex-wrap: wrap; gap: 6px 18px; color: var(--muted); font-size: .95rem; margin-bottom: 12px; }
        .meta strong { color: var(--text); }
        form.search { display: flex; flex-wrap: wrap; gap: 8px; align-items: end; }
        form.search label { flex: 1 1 100%; color: var(--muted); font-size: .95rem; }
        input[type=search], input[type=number], input[type=password] { flex: 1 1 180px; min-width: 0; font: inherit; color: var(--text);
          background: rgba(0,0,0,.35); border: 1px solid rgba(255,255,255,.18); border-radius: 9px; padding: 9px 12px; }
        input:focus { outline: 2px solid var(--accent-light); outline-offset: 1px; }
        button, .button { font: inherit; font-weight: 700; color: #fff; background: linear-gradient(180deg, #D0621A, var(--accent));
          border: 0; border-radius: 9px; padding: 9px 18px; box-shadow: 0 3px 0 #7A3300; cursor: pointer; }
        button:active { transform: translateY(2px); box-shadow: 0 1px 0 #7A3300; }
        table { width: 100%; border-collapse: collapse; }
        th { text-align: left; color: var(--muted); font-size: .85rem; font-weight: 600; text-transform: uppercase; letter-spacing: .05em;
          padding: 8px 10px; border-bottom: 1px solid var(--line); }
        td { padding: 9px 10px; border-bottom: 1px solid var(--line); }
        tbody tr:nth-child(even) { background: rgba(255,255,255,.025); }
        tbody tr:hover { background: rgba(184,78,0,.12); }
        td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; white-space: nowrap; }
        td.place { width: 4.5em; font-weight: 700; color: var(--muted); }
        tr.top1 td.place { color: #F2C14E; } tr.top2 td.place { color: #D9D9E0; } tr.top3 td.place { color: #D08A55; }
        td.name a { color: var(--text); font-weight: 600; }
        .pager { display: flex; flex-wrap: wrap; gap: 10px; align-items: center; justify-content: space-between; margin-top: 14px; }
        .pager .links { display: flex; gap: 8px; flex-wrap: wrap; }
        .pager a, .pager span.off { padding: 7px 14px; border-radius: 9px; border: 1px solid var(--line); background: rgba(255,255,255,.05); color: var(--text); }
        .pager span.off { opacity: .4; }
        .pager form { display: flex; gap: 8px; align-items: center; }
        .pager input[type=number] { width: 6.5em; flex: 0 0 auto; }
        .empty { color: var(--muted); padding: 18px 4px; }
        .player { display: grid; grid-template-columns: minmax(0, 1.25fr) minmax(0, 1fr); gap: 18px; align-items: start; }
        .card img { display: block; width: 100%; height: auto; border-radius: 10px; border: 1px solid var(--line); background: #0c0a0e; aspect-ratio: 1200 / 630; }
        .stats { display: grid; grid-template-columns: repeat(2, minmax(0, 1fr)); gap: 10px; margin: 0 0 14px; }
        .stat { background: rgba(0,0,0,.28); border: 1px solid var(--line); border-radius: 10px; padding: 10px 12px; }
        .stat dt { color: var(--muted); font-size: .85rem; text-transform: uppercase; letter-spacing: .05em; }
        .stat dd { margin: 2px 0 0; font-size: 1.45rem; font-weight: 700; }
        ul.places { list-style: none; margin: 0; padding: 0; }
        ul.places li { display: flex; flex-wrap: wrap; justify-content: space-between; gap: 4px 12px; padding: 9px 0; border-bottom: 1px solid var(--line); }
        ul.places li:last-child { border-bottom: 0; }
        .badge { display: inline-block; padding: 1px 9px; border-radius: 999px; background: rgba(184,78,0,.22); color: #F5B27A; font-size: .85rem; }
        .muted { color: var(--muted); }
        footer { color: var(--muted); font-size: .85rem; padding: 10px 0 30px; }
        .ops-grid { display: grid; grid-template-columns: repeat(auto-fit, minmax(170px, 1fr)); gap: 10px; margin-bottom: 18px; }
        .ok { color: #7BD88F; } .bad { color: #FF7A6B; }
        @media (max-width: 720px) {
          body { font-size: 16px; }
          h1 { font-size: 1.5rem; }
          .player { grid-template-columns: minmax(0, 1fr); }
          .tabs a { flex-basis: calc(50% - 8px); padding: 9px 6px; font-size: .92rem; }
          th.wide, td.wide { display: none; }
          td, th { padding: 8px 6px; }
          .panel { padding: 14px 12px; border-radius: 12px; }
        }
        """;
}
