// Builds the game's icons: reads icon-map.json, draws each entry as SVG around a
// glyph from the installed icon sets, rasterises it with resvg and writes the PNG
// under content/ at its resource path. Also refreshes the icon section of
// content/CREDITS.md and the list of generated files (stale PNGs are removed).
//
//   cd tools/icons && npm ci && node build-icons.mjs [--svg DIR] [--sheet FILE]
//
// --svg DIR keeps the intermediate SVGs for inspection; --sheet FILE writes a
// contact sheet of every generated PNG. --preview a,b,... --sheet FILE draws only
// a labelled sheet of the named glyphs (for choosing glyphs) and writes nothing else.

import fs from 'node:fs';
import path from 'node:path';
import { fileURLToPath } from 'node:url';
import { createRequire } from 'node:module';
import { Resvg } from '@resvg/resvg-js';

/**
 * ES modules have no require of their own; this one loads the JSON files inside the installed icon
 * and rasteriser packages.
 */
const require = createRequire(import.meta.url);
/**
 * Input and output paths start from the script's folder, so the working directory affects just the
 * --svg and --sheet paths.
 */
const here = path.dirname(fileURLToPath(import.meta.url));
const contentRoot = path.resolve(here, '../../content');
/**
 * Lists the PNGs of the last finished run. main reads it to find stale files before writing the
 * new list.
 */
const manifestFile = path.join(here, 'generated-files.txt');
const creditsFile = path.join(contentRoot, 'CREDITS.md');

// Icon sets the mapping may name, by prefix ("prefix:glyph").
const ICON_SETS = {
  'game-icons': '@iconify-json/game-icons',
  mdi: '@iconify-json/mdi',
};

// Same rule the game's resource loader applies to a path.
const SAFE_PATH = /^[A-Za-z0-9_./-]+$/;

/**
 * Ends the process, so callers use it inside expressions such as "?? fail(...)" and do not return
 * after it.
 */
function fail(message) {
  console.error(`build-icons: ${message}`);
  process.exit(1);
}

/**
 * Turns the arguments after the script name into absolute paths and a list of glyph names. An
 * option given twice keeps its last value.
 */
function parseArgs(argv) {
  const args = { svgDir: null, sheet: null, preview: null };
  for (let i = 0; i < argv.length; i++) {
    // The increment steps over the option's value so the loop does not read it as an option. At
    // the end of the list the value is undefined, which leads to fail.
    if (argv[i] === '--svg') args.svgDir = path.resolve(argv[++i] ?? fail('--svg needs a folder'));
    else if (argv[i] === '--sheet') args.sheet = path.resolve(argv[++i] ?? fail('--sheet needs a file'));
    else if (argv[i] === '--preview') args.preview = (argv[++i] ?? fail('--preview needs glyph names')).split(',');
    else fail(`unknown argument ${argv[i]}`);
  }
  // A preview has no other output than the sheet, so it is refused without a place to write it.
  if (args.preview && !args.sheet) fail('--preview needs --sheet FILE');
  return args;
}

// ---------- icon sets ----------

const loadedSets = new Map();
/**
 * Maps a set prefix to the names of the glyphs drawn from it. glyph fills it and creditsSection
 * reads it, so the credits must be written after the icons are rendered.
 */
const usedGlyphs = new Map();

/**
 * Loads a set on its first use and keeps it, since the JSON is read for each glyph reference and
 * again for the credits.
 */
function iconSet(prefix) {
  if (!loadedSets.has(prefix)) {
    const pkg = ICON_SETS[prefix];
    if (!pkg) fail(`unknown icon set prefix "${prefix}"`);
    const icons = require(`${pkg}/icons.json`);
    const info = require(`${pkg}/info.json`);
    const meta = require(`${pkg}/package.json`);
    loadedSets.set(prefix, { pkg, icons, info, meta });
  }
  return loadedSets.get(prefix);
}

// Returns { body, width, height } of a glyph reference "prefix:name".
function glyph(ref) {
  // "mdi:star" splits into the set prefix "mdi" and the name "star"; capitals, spaces or a missing
  // colon end the run.
  const m = /^([a-z0-9-]+):([a-z0-9-]+)$/.exec(ref ?? '');
  if (!m) fail(`bad glyph reference "${ref}"`);
  const [, prefix, name] = m;
  const set = iconSet(prefix);
  let key = name;
  let hFlip = false;
  // Follows aliases until the name is a real icon. Depths 0 to 4 each allow one hop, so a sixth
  // hop fails, which also stops aliases that point at each other.
  for (let depth = 0; !set.icons.icons[key]; depth++) {
    const alias = set.icons.aliases?.[key];
    if (!alias || depth > 4) fail(`glyph "${ref}" is not in ${set.pkg}`);
    // Comparing booleans with !== works as exclusive or: two mirrored aliases in a chain cancel
    // out, and so does a mirrored alias of a mirrored icon.
    hFlip = hFlip !== Boolean(alias.hFlip);
    key = alias.parent;
  }
  const icon = set.icons.icons[key];
  // The icon's own size wins over the set's default, and 16 stands in when neither is given.
  const width = icon.width ?? set.icons.width ?? 16;
  const height = icon.height ?? set.icons.height ?? 16;
  if (!usedGlyphs.has(prefix)) usedGlyphs.set(prefix, new Set());
  // Records the resolved name, not the alias, so a glyph reached under two names is credited once.
  usedGlyphs.get(prefix).add(key);
  return { body: icon.body, width, height, hFlip: hFlip !== Boolean(icon.hFlip) };
}

/**
 * Answers without ending the run, unlike glyph, so a preview can report unknown names and draw the
 * rest. It accepts an alias name and leaves usedGlyphs alone.
 */
function hasGlyph(ref) {
  const m = /^([a-z0-9-]+):([a-z0-9-]+)$/.exec(ref ?? '');
  if (!m || !ICON_SETS[m[1]]) return false;
  const set = iconSet(m[1]).icons;
  return Boolean(set.icons[m[2]] || set.aliases?.[m[2]]);
}

// The glyph drawn in one flat colour, fitted into a box of side `size` centred at (cx, cy).
function glyphSvg(ref, cx, cy, size, color, opts = {}) {
  const g = glyph(ref);
  // The longer side fills the box and the shorter one is centred. A 24 by 24 glyph at size 48 gets
  // scale 2, and centred on x 64 it starts at 64 - 24 = 40.
  const scale = size / Math.max(g.width, g.height);
  // A flip asked for by the caller undoes one already present in the icon data.
  const flip = g.hFlip !== Boolean(opts.flip);
  const tx = cx - (g.width * scale) / 2;
  const ty = cy - (g.height * scale) / 2;
  // The pivot is in the glyph's own units because this is the innermost transform. It applies
  // before the mirror, so a flipped glyph turns the opposite way on screen.
  const rotate = opts.rotate ? ` rotate(${opts.rotate} ${g.width / 2} ${g.height / 2})` : '';
  // Scaling x by -1 moves the glyph to the left of its origin; the translation by its width brings
  // it back into the box.
  const mirror = flip ? ` translate(${g.width} 0) scale(-1 1)` : '';
  // Bodies may name currentColor explicitly, which the group's fill would not replace, so it is
  // substituted in the text.
  const body = g.body.replaceAll('currentColor', color);
  // The null check, rather than a truth test, lets an opacity of 0 through.
  const opacity = opts.opacity != null ? ` opacity="${opts.opacity}"` : '';
  // An outline (in output pixels) keeps overlapping copies apart.
  const outline = opts.outline
    ? ` stroke="${opts.outline.color}" stroke-width="${f(opts.outline.width / scale)}" stroke-linejoin="round" paint-order="stroke"`
    : '';
  // The outline width was divided by the scale because this group's scale multiplies it again.
  // paint-order puts the stroke under the fill, so the outline does not eat into the glyph.
  return `<g transform="translate(${f(tx)} ${f(ty)}) scale(${f(scale)})${mirror}${rotate}" fill="${color}"${opacity}${outline}>${body}</g>`;
}

// Glyph with a soft drop shadow in the scheme's dark tone.
function shadedGlyph(ref, cx, cy, size, scheme, opts = {}) {
  // The shadow falls by 3.5% of the size but at least 1.5 pixels: size 40 would give 1.4 and gets
  // 1.5, size 100 gets 3.5.
  const drop = Math.max(1.5, size * 0.035);
  // Rotation and flip carry over so the shadow matches the face, while any opacity or outline in
  // the options is overridden.
  const shadow = { ...opts, opacity: 0.55, outline: null };
  // Here outline is just a flag. It becomes the colour and width object that glyphSvg expects,
  // with a width of 5% of the size.
  const face = opts.outline ? { ...opts, outline: { color: scheme.dark, width: size * 0.05 } } : opts;
  return (
    glyphSvg(ref, cx, cy + drop, size, scheme.dark, shadow) +
    glyphSvg(ref, cx, cy, size, opts.color ?? scheme.glyph, face)
  );
}

/**
 * Keeps SVG numbers short: three decimals at most with trailing zeros dropped, so
 * 0.30000000000000004 becomes "0.3" and 64 stays "64".
 */
function f(n) {
  return Number(n.toFixed(3)).toString();
}

// ---------- colours ----------

function hexToRgb(hex) {
  // Needs a hash and exactly six hex digits; a short form such as "#fff" ends the run.
  const m = /^#([0-9a-fA-F]{6})$/.exec(hex);
  if (!m) fail(`bad colour "${hex}"`);
  const v = parseInt(m[1], 16);
  // "#1b2233" gives 27, 34 and 51.
  return [(v >> 16) & 255, (v >> 8) & 255, v & 255];
}

/**
 * Channels are clamped to 0 to 255, rounded and padded to two digits, so 5 becomes "05" and the
 * result can be read by hexToRgb again.
 */
function rgbToHex([r, g, b]) {
  return '#' + [r, g, b].map((c) => Math.round(Math.min(255, Math.max(0, c))).toString(16).padStart(2, '0')).join('');
}

/**
 * Blends each channel from a at t = 0 to b at t = 1. Black mixed with white at 0.35 gives 89.25
 * per channel, so "#595959".
 */
function mix(a, b, t) {
  const x = hexToRgb(a);
  const y = hexToRgb(b);
  return rgbToHex(x.map((c, i) => c + (y[i] - c) * t));
}

// A scheme is { base, [light], [dark], [glyph] }; missing tones are derived from base.
function resolveScheme(map, name) {
  const s = map.schemes[name];
  if (!s) fail(`unknown colour scheme "${name}"`);
  // The deep tone has no override: it comes from base even when the scheme brings its own dark.
  return {
    base: s.base,
    light: s.light ?? mix(s.base, '#ffffff', 0.35),
    dark: s.dark ?? mix(s.base, '#0b0f1a', 0.55),
    deep: mix(s.base, '#0b0f1a', 0.78),
    glyph: s.glyph ?? '#fbf8f0',
  };
}

// ---------- shapes ----------

function roundedPolygon(cx, cy, r, sides, rotation, corner) {
  // Polygon with rounded corners, drawn as a path of lines and quadratic corners.
  const pts = [];
  // Angles are in degrees and y grows downward, so a rotation of -90 puts the first corner at the
  // top.
  for (let i = 0; i < sides; i++) {
    const a = ((rotation + (360 * i) / sides) * Math.PI) / 180;
    pts.push([cx + r * Math.cos(a), cy + r * Math.sin(a)]);
  }
  let d = '';
  for (let i = 0; i < sides; i++) {
    const p = pts[i];
    const prev = pts[(i + sides - 1) % sides];
    const next = pts[(i + 1) % sides];
    // Gives the point a fraction t of the way from this corner to a neighbour.
    const toward = (q, t) => [p[0] + (q[0] - p[0]) * t, p[1] + (q[1] - p[1]) * t];
    // The polygon is regular, so the length of one side serves for the cuts towards both
    // neighbours.
    const side = Math.hypot(next[0] - p[0], next[1] - p[1]);
    // Capped at 0.45 so the cuts from both ends of a side take at most 90% of it and cannot cross.
    const t = Math.min(0.45, corner / side);
    const a = toward(prev, t);
    const b = toward(next, t);
    // The line command draws the straight side up to the cut, then the curve bends to the other
    // cut with the sharp corner as its control point.
    d += `${i === 0 ? 'M' : 'L'}${f(a[0])} ${f(a[1])}Q${f(p[0])} ${f(p[1])} ${f(b[0])} ${f(b[1])}`;
  }
  return d + 'Z';
}

/**
 * Returns bare path data for a shape inside the box, so callers can fill it, stroke it, clip with
 * it or join two into a ring.
 */
function shapePath(shape, x, y, w, h, radius) {
  const cx = x + w / 2;
  const cy = y + h / 2;
  switch (shape) {
    case 'circle': {
      // In a box that is not square the circle takes the shorter side and stays centred.
      const r = Math.min(w, h) / 2;
      // Two half arcs are needed, because an SVG arc that ends where it starts draws nothing.
      return `M${f(cx - r)} ${f(cy)}a${f(r)} ${f(r)} 0 1 0 ${f(2 * r)} 0a${f(r)} ${f(r)} 0 1 0 ${f(-2 * r)} 0Z`;
    }
    case 'hex':
      return roundedPolygon(cx, cy, Math.min(w, h) / 2, 6, -90, radius * 0.9);
    case 'square': {
      // A radius above half a side would make neighbouring corners overlap, so it is limited to
      // half the shorter side.
      const r = Math.min(radius, w / 2, h / 2);
      return (
        `M${f(x + r)} ${f(y)}H${f(x + w - r)}Q${f(x + w)} ${f(y)} ${f(x + w)} ${f(y + r)}` +
        `V${f(y + h - r)}Q${f(x + w)} ${f(y + h)} ${f(x + w - r)} ${f(y + h)}` +
        `H${f(x + r)}Q${f(x)} ${f(y + h)} ${f(x)} ${f(y + h - r)}` +
        `V${f(y + r)}Q${f(x)} ${f(y)} ${f(x + r)} ${f(y)}Z`
      );
    }
    default:
      fail(`unknown shape "${shape}"`);
  }
}

/**
 * The viewBox equals the pixel size, so one drawing unit is one pixel of the PNG.
 */
function svgDoc(w, h, inner) {
  return `<svg xmlns="http://www.w3.org/2000/svg" width="${w}" height="${h}" viewBox="0 0 ${w} ${h}">${inner}</svg>`;
}

// ---------- drawings ----------

let gradientSeq = 0;
/**
 * References such as url(#fill1) need ids that are unique within a document. The counter runs on
 * across icons, so the numbers in saved SVGs depend on the order of the entries.
 */
function gid(tag) {
  gradientSeq += 1;
  return `${tag}${gradientSeq}`;
}

// Badge: a coloured shape with a dark rim, a top-lit gradient and a light glyph.
function drawBadge(entry, scheme, w, h) {
  const shape = entry.shape ?? 'square';
  // Sizes follow the shorter side. At 128 the margin is 3.84, the rim 4.48 and the corner radius
  // 28.16.
  const side = Math.min(w, h);
  const m = side * 0.03;
  const rim = side * 0.035;
  const radius = side * 0.22;
  const outer = shapePath(shape, m, m, w - 2 * m, h - 2 * m, radius);
  // Insetting the box by the rim and shrinking the radius by the same amount keeps the rim equally
  // thick round a square's corners.
  const inner = shapePath(shape, m + rim, m + rim, w - 2 * (m + rim), h - 2 * (m + rim), radius - rim);
  const fill = gid('fill');
  const gloss = gid('gloss');
  const clip = gid('clip');
  // An entry's own scale wins; otherwise the share depends on the shape, as a circle or hexagon
  // leaves less room. A 128 pixel square gives 0.66 * 128 = 84.48.
  const glyphScale = entry.scale ?? { square: 0.66, circle: 0.6, hex: 0.58 }[shape];
  let out =
    `<defs>` +
    `<linearGradient id="${fill}" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${scheme.light}"/><stop offset="0.55" stop-color="${scheme.base}"/><stop offset="1" stop-color="${scheme.dark}"/></linearGradient>` +
    `<radialGradient id="${gloss}" cx="0.5" cy="0.18" r="0.62"><stop offset="0" stop-color="#ffffff" stop-opacity="0.42"/><stop offset="1" stop-color="#ffffff" stop-opacity="0"/></radialGradient>` +
    `<clipPath id="${clip}"><path d="${inner}"/></clipPath>` +
    `</defs>` +
    `<path d="${outer}" fill="${scheme.deep}"/>` +
    `<path d="${inner}" fill="url(#${fill})"/>` +
    `<g clip-path="url(#${clip})"><rect width="${w}" height="${h}" fill="url(#${gloss})"/>${rays(entry, scheme, w, h)}</g>` +
    `<path d="${inner}" fill="none" stroke="${scheme.light}" stroke-opacity="0.5" stroke-width="${f(side * 0.012)}"/>`;
  // Added after the clipped group closes, so the glyph lies over gloss and rays and is not cut by
  // the inner shape.
  out += glyphGroup(entry, scheme, w / 2, h / 2, side * glyphScale);
  return svgDoc(w, h, out);
}

// Faint sunburst behind the glyph, for entries that ask for it.
function rays(entry, scheme, w, h) {
  if (!entry.rays) return '';
  const cx = w / 2;
  const cy = h / 2;
  // The full diagonal as radius carries the rays past the picture's edges; the clip path in
  // drawBadge cuts them to the shape.
  const r = Math.hypot(w, h);
  let d = '';
  const n = 16;
  for (let i = 0; i < n; i++) {
    const a0 = (i * 2 * Math.PI) / n;
    // Each wedge covers half of its 22.5 degree step, which leaves equal gaps of 11.25 degrees
    // between the 16 rays.
    const a1 = a0 + Math.PI / n;
    d += `M${f(cx)} ${f(cy)}L${f(cx + r * Math.cos(a0))} ${f(cy + r * Math.sin(a0))}L${f(cx + r * Math.cos(a1))} ${f(cy + r * Math.sin(a1))}Z`;
  }
  return `<path d="${d}" fill="#ffffff" opacity="0.12"/>`;
}

// The main glyph, plus optional extra copies behind it (piles) or a small corner glyph.
function glyphGroup(entry, scheme, cx, cy, size) {
  const main = entry.glyph;
  if (!main) fail(`entry "${entry.path}" has no glyph`);
  let out = '';
  const pile = entry.pile ?? 1;
  if (pile > 1) {
    // A pile size without an entry gives undefined, the product becomes NaN, and the check below
    // ends the run.
    const s = size * { 2: 0.74, 3: 0.62, 4: 0.56 }[pile];
    if (!s) fail(`entry "${entry.path}": pile must be 1 to 4`);
    // Back to front: the last copy is drawn on top.
    const ordered = {
      2: [[-0.15, -0.12], [0.15, 0.12]],
      3: [[0, -0.2], [-0.22, 0.12], [0.22, 0.12]],
      4: [[0, -0.24], [-0.25, -0.02], [0.25, -0.02], [0, 0.18]],
    }[pile];
    // Offsets are fractions of the whole group's size. For a pile of 2 at size 100, copies of 74
    // sit 15 left and 12 up, then 15 right and 12 down.
    for (const [dx, dy] of ordered)
      out += shadedGlyph(main, cx + dx * size, cy + dy * size, s, scheme, { ...entry, outline: true });
  } else {
    // The entry doubles as the options, so its rotate, flip, color and outline fields reach the
    // glyph.
    out += shadedGlyph(main, cx, cy, size, scheme, entry);
  }
  if (entry.corner) {
    // At size 100 the corner glyph is 42 * 0.8 = 33.6 wide at most, centred 36 right and 36 down,
    // on a disc of radius 26.04 that separates it from the main glyph.
    const cs = size * 0.42;
    const ccx = cx + size * 0.36;
    const ccy = cy + size * 0.36;
    out += `<circle cx="${f(ccx)}" cy="${f(ccy)}" r="${f(cs * 0.62)}" fill="${scheme.deep}" stroke="${scheme.light}" stroke-width="${f(size * 0.02)}"/>`;
    out += glyphSvg(entry.corner, ccx, ccy, cs * 0.8, scheme.glyph);
  }
  return out;
}

// Rarity frame with a transparent middle; ornaments grow with `tier`.
function drawFrame(entry, scheme, w, h) {
  const shape = entry.shape ?? 'square';
  const side = Math.min(w, h);
  const m = side * 0.02;
  const band = side * 0.075;
  const radius = side * 0.22;
  const outer = shapePath(shape, m, m, w - 2 * m, h - 2 * m, radius);
  // The inner outline becomes the hole of the band; its radius shrinks by the band's width to keep
  // a square frame even at the corners.
  const inner = shapePath(shape, m + band, m + band, w - 2 * (m + band), h - 2 * (m + band), radius - band);
  const fill = gid('frame');
  const tier = entry.tier ?? 0;
  let out =
    `<defs><linearGradient id="${fill}" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="${scheme.light}"/><stop offset="0.5" stop-color="${scheme.base}"/><stop offset="1" stop-color="${scheme.dark}"/></linearGradient></defs>`;
  // A slot entry gets a half-transparent dark middle. It goes in first so the band's edge covers
  // its border.
  if (entry.slot) out += `<path d="${inner}" fill="${scheme.deep}" fill-opacity="0.55"/>`;
  // Both outlines share one path, and the even-odd rule leaves the inner one unfilled.
  out +=
    `<path d="${outer} ${inner}" fill="url(#${fill})" fill-rule="evenodd" stroke="${scheme.deep}" stroke-width="${f(side * 0.016)}"/>` +
    `<path d="${shapePath(shape, m + band * 0.45, m + band * 0.45, w - 2 * (m + band * 0.45), h - 2 * (m + band * 0.45), radius - band * 0.45)}" fill="none" stroke="${scheme.glyph}" stroke-opacity="0.35" stroke-width="${f(side * 0.01)}"/>`;
  // Draws a diamond reaching r from its centre in four directions, with a small white facet for
  // the shine.
  const gem = (x, y, r) =>
    `<path d="M${f(x)} ${f(y - r)}L${f(x + r)} ${f(y)}L${f(x)} ${f(y + r)}L${f(x - r)} ${f(y)}Z" fill="${scheme.light}" stroke="${scheme.deep}" stroke-width="${f(side * 0.014)}"/>` +
    `<path d="M${f(x)} ${f(y - r * 0.55)}L${f(x + r * 0.35)} ${f(y - r * 0.1)}L${f(x)} ${f(y)}Z" fill="#ffffff" opacity="0.7"/>`;
  const edge = m + band / 2;
  // The tiers add up: 1 gives the top gem, 2 adds the bottom one and 3 adds the sides or corners.
  // Higher tiers look like 3.
  if (tier >= 1) out += gem(w / 2, edge, band * 0.95);
  if (tier >= 2) out += gem(w / 2, h - edge, band * 0.95);
  if (tier >= 3) {
    // A round band does not pass through the corners of its box, so its extra gems go to the left
    // and right.
    if (shape === 'circle') {
      out += gem(edge, h / 2, band * 0.8) + gem(w - edge, h / 2, band * 0.8);
    } else {
      const c = m + band * 0.9;
      for (const [x, y] of [[c, c], [w - c, c], [c, h - c], [w - c, h - c]])
        out += `<circle cx="${f(x)}" cy="${f(y)}" r="${f(band * 0.62)}" fill="${scheme.light}" stroke="${scheme.deep}" stroke-width="${f(side * 0.014)}"/>`;
    }
  }
  return svgDoc(w, h, out);
}

// Upgrade card by rarity: a coloured card, a dark window with the glyph, stars by tier.
function drawCard(entry, scheme, w, h) {
  const m = w * 0.04;
  const radius = w * 0.14;
  const card = shapePath('square', m, m, w - 2 * m, h - 2 * m, radius);
  // The window spans 12% to 68% of the height, so its middle is at 40%, where the glyph is centred
  // below.
  const win = shapePath('square', w * 0.16, h * 0.12, w * 0.68, h * 0.56, radius * 0.6);
  const fill = gid('card');
  let out =
    `<defs><linearGradient id="${fill}" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${scheme.light}"/><stop offset="0.6" stop-color="${scheme.base}"/><stop offset="1" stop-color="${scheme.dark}"/></linearGradient></defs>` +
    `<path d="${card}" fill="url(#${fill})" stroke="${scheme.deep}" stroke-width="${f(w * 0.035)}"/>` +
    `<path d="${win}" fill="${scheme.deep}" fill-opacity="0.72" stroke="${scheme.light}" stroke-opacity="0.6" stroke-width="${f(w * 0.015)}"/>`;
  out += shadedGlyph(entry.glyph, w / 2, h * 0.4, w * 0.5, scheme, entry);
  // Tier 0 already shows one star.
  const stars = (entry.tier ?? 0) + 1;
  const starSize = w * 0.17;
  const gap = starSize * 0.95;
  // Centres the row by placing the first star half the row's span to the left. With three stars
  // and w = 100, the gap is 16.15 and the first star sits at 33.85.
  const x0 = w / 2 - ((stars - 1) * gap) / 2;
  // The star goes through glyph like the entry's own glyph, so it also appears in the credits.
  for (let i = 0; i < stars; i++) out += shadedGlyph('mdi:star', x0 + i * gap, h * 0.82, starSize, scheme);
  return svgDoc(w, h, out);
}

// Stage picture: sky, a sun or moon, rolling hill layers and glyph silhouettes.
function drawStage(entry, w, h) {
  const st = entry.stage;
  if (!st) fail(`stage entry "${entry.path}" has no stage description`);
  const sky = gid('sky');
  const clip = gid('clip');
  const radius = h * 0.08;
  // The outline is inset by 2 pixels, half of the 4 pixel rim drawn on it, so the rim reaches
  // exactly to the picture's edge.
  const frame = shapePath('square', 2, 2, w - 4, h - 4, radius);
  let out =
    `<defs><linearGradient id="${sky}" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${st.sky[0]}"/><stop offset="1" stop-color="${st.sky[1]}"/></linearGradient>` +
    `<clipPath id="${clip}"><path d="${frame}"/></clipPath></defs>` +
    `<g clip-path="url(#${clip})"><rect width="${w}" height="${h}" fill="url(#${sky})"/>`;
  if (st.sun) {
    // x and y are fractions of the width and height, but the radius is a fraction of the height
    // alone, which keeps the disc round in a wide picture.
    const { x, y, r, color } = st.sun;
    out += `<circle cx="${f(x * w)}" cy="${f(y * h)}" r="${f(r * h * 1.8)}" fill="${color}" opacity="0.18"/>`;
    out += `<circle cx="${f(x * w)}" cy="${f(y * h)}" r="${f(r * h)}" fill="${color}"/>`;
  }
  // A star's optional third number is its radius in pixels, not a fraction.
  for (const s of st.stars ?? []) out += `<circle cx="${f(s[0] * w)}" cy="${f(s[1] * h)}" r="${f(s[2] ?? 1.6)}" fill="#ffffff" opacity="0.8"/>`;
  // Layers are painted in list order, so the farthest comes first. Items under "behind" are drawn
  // before the ridge, which hides their lower parts; the others stand in front of it.
  for (const layer of st.layers) {
    for (const item of layer.behind ?? []) out += layerItem(w, h, layer, item);
    out += `<path d="${ridgePath(w, h, layer)}" fill="${layer.color}"/>` + layerDetails(w, h, layer);
    for (const item of layer.items ?? []) out += layerItem(w, h, layer, item);
  }
  out += `<rect width="${w}" height="${h}" fill="none" stroke="#000000" stroke-opacity="0.25" stroke-width="${f(h * 0.06)}"/></g>`;
  // Drawn outside the clipped group, which would otherwise cut off the outer half of the stroke.
  out += `<path d="${frame}" fill="none" stroke="${st.rim ?? '#1b2233'}" stroke-width="4"/>`;
  return svgDoc(w, h, out);
}

// Height of a layer's ridge at x, in pixels from the top; deterministic for a layer description.
function ridgeY(w, h, layer, x) {
  // ridgePath, layerDetails and layerItem all ask here for heights, so caps, windows and
  // silhouettes follow the outline as drawn. Subtracting from base moves the ridge up.
  const base = layer.base * h;
  const amp = (layer.amp ?? 0.05) * h;
  const freq = layer.freq ?? 2;
  const phase = layer.phase ?? 0;
  const t = x / w;
  switch (layer.style ?? 'hills') {
    case 'skyline': {
      const blocks = Math.max(1, Math.round(freq * 6));
      // At the right edge t is 1 and the floor would name a block past the end, so it is held to
      // the last one.
      const b = Math.min(blocks - 1, Math.floor(t * blocks));
      // The sine of the block number stands in for a random value and repeats on each build.
      // Buildings rise between 30% and 100% of amp.
      return base - amp * (0.3 + 0.7 * Math.abs(Math.sin(b * 12.9898 + phase * 7.233)));
    }
    case 'peaks': {
      // Saw-tooth ridge: peaks at odd half-steps, valleys between, heights varied.
      const n = Math.max(1, Math.round(freq * 2));
      // The whole part of u is the number of the tooth and the rest is the position within it.
      const u = t * n;
      const k = Math.floor(u);
      const local = u - k;
      const peak = amp * (0.55 + 0.45 * Math.abs(Math.sin(k * 78.233 + phase * 3.1)));
      // A tooth is at base for local 0 and at its full height for 0.5; local 0.25 gives half the
      // height.
      return base - peak * (1 - Math.abs(local - 0.5) * 2);
    }
    case 'hills':
      // The second, weaker wave runs 2.7 times as fast, which breaks up the regular look. Together
      // they stay within 1.45 amp of base, above or below.
      return base - amp * Math.sin(t * Math.PI * freq + phase) - amp * 0.45 * Math.sin(t * Math.PI * freq * 2.7 + phase * 1.7);
    default:
      fail(`unknown layer style "${layer.style}"`);
  }
}

function ridgePath(w, h, layer) {
  // The outline starts at the bottom left and closes at the bottom right, so the fill covers all
  // below the ridge.
  let d = `M0 ${h}`;
  const style = layer.style ?? 'hills';
  if (style === 'skyline') {
    // This block count must stay the same as in ridgeY and layerDetails, or walls and windows
    // would no longer line up with the heights.
    const blocks = Math.max(1, Math.round((layer.freq ?? 2) * 6));
    for (let b = 0; b < blocks; b++) {
      const x0 = (w * b) / blocks;
      const x1 = (w * (b + 1)) / blocks;
      // Sampling the middle of a block avoids rounding at its edges, which could pick the
      // neighbour's height.
      const y = ridgeY(w, h, layer, (x0 + x1) / 2);
      d += `L${f(x0)} ${f(y)}L${f(x1)} ${f(y)}`;
    }
  } else if (style === 'peaks') {
    const n = Math.max(1, Math.round((layer.freq ?? 2) * 2));
    // Points fall on half teeth: even k is a valley and odd k a peak, so straight lines between
    // them are the exact ridge.
    for (let k = 0; k <= 2 * n; k++) {
      const x = (w * k) / (2 * n);
      // The last point is pulled just inside the picture so that it still belongs to the last
      // tooth.
      d += `L${f(x)} ${f(ridgeY(w, h, layer, Math.min(x, w - 0.001)))}`;
    }
  } else {
    const steps = 64;
    // Hills are curved, so they are approximated by 64 short lines.
    for (let i = 0; i <= steps; i++) {
      const x = (w * i) / steps;
      d += `L${f(x)} ${f(ridgeY(w, h, layer, x))}`;
    }
  }
  return d + `L${w} ${h}Z`;
}

// Snow caps on a peaks layer, and lit windows on a skyline.
function layerDetails(w, h, layer) {
  let out = '';
  if ((layer.style ?? 'hills') === 'peaks' && layer.caps) {
    const n = Math.max(1, Math.round((layer.freq ?? 2) * 2));
    let d = '';
    for (let k = 0; k < n; k++) {
      // The peak of tooth k lies at its middle: with 4 teeth and w = 400, the peaks are at 50,
      // 150, 250 and 350.
      const xp = (w * (2 * k + 1)) / (2 * n);
      const yp = ridgeY(w, h, layer, xp);
      const half = w / (2 * n);
      const drop = (layer.base * h - yp) * 0.32;
      // The share of the way down to the base, 0.32 here. The flanks are straight, so the same
      // share of the half width puts the cap's outer points on them.
      const slope = drop / (layer.base * h - yp);
      const dx = half * slope;
      // The points between the two outer ones differ in depth, which gives the snow a ragged lower
      // edge.
      d += `M${f(xp)} ${f(yp)}L${f(xp + dx)} ${f(yp + drop)}L${f(xp + dx * 0.35)} ${f(yp + drop * 0.75)}L${f(xp)} ${f(yp + drop)}L${f(xp - dx * 0.4)} ${f(yp + drop * 0.7)}L${f(xp - dx)} ${f(yp + drop)}Z`;
    }
    out += `<path d="${d}" fill="${layer.caps}"/>`;
  }
  if ((layer.style ?? 'hills') === 'skyline' && layer.windows) {
    const blocks = Math.max(1, Math.round((layer.freq ?? 2) * 6));
    const bw = w / blocks;
    let rects = '';
    for (let b = 0; b < blocks; b++) {
      const top = ridgeY(w, h, layer, (b + 0.5) * bw);
      // Rows start 8 pixels under the roof, 14 apart, and stop 8 above the bottom. With h = 200
      // and a roof at 150 they fall at 158, 172 and 186.
      for (let row = 0; top + 8 + row * 14 < h - 8; row++) {
        for (let col = 0; col < 3; col++) {
          // A fixed formula over block, row and column decides which windows are lit, so
          // rebuilding gives the same picture.
          const lit = Math.abs(Math.sin(b * 91.7 + row * 17.3 + col * 5.1)) > 0.8;
          // The three columns start at 18%, 44% and 70% of the block and are 12% wide, which
          // leaves equal margins on both sides.
          if (lit) rects += `<rect x="${f(b * bw + bw * 0.18 + col * bw * 0.26)}" y="${f(top + 8 + row * 14)}" width="${f(bw * 0.12)}" height="6" rx="1"/>`;
        }
      }
    }
    out += `<g fill="${layer.windows}" opacity="0.75">${rects}</g>`;
  }
  return out;
}

// A silhouette standing on its layer's ridge unless it gives its own height.
function layerItem(w, h, layer, item) {
  const size = item.size * h;
  const cx = item.x * w;
  // Without its own y, the item's box stands on the ridge and sinks in by 12%. At size 50 with the
  // ridge at 120 the centre is 120 - 25 + 6 = 101.
  const cy = item.y != null ? item.y * h : ridgeY(w, h, layer, cx) - size / 2 + size * (item.sink ?? 0.12);
  // With the layer's colour as default the item merges with its ridge. The item serves as the
  // options, and as shadedGlyph is not involved, an outline here must be an object with color and
  // width.
  return glyphSvg(item.glyph, cx, cy, size, item.color ?? layer.color, item);
}

// ---------- mapping ----------

function expandEntries(map) {
  // Flattens the groups into one list and checks the paths before main writes anything.
  const entries = [];
  for (const group of map.groups) {
    const folder = group.folder ?? '';
    for (const [name, fields] of Object.entries(group.icons)) {
      // Later fields win: an icon's own over the group's defaults, those over the badge kind, and
      // the map's key over any name field.
      const entry = { kind: 'badge', ...group.defaults, ...fields, name };
      entry.path = folder ? `${folder}/${name}` : name;
      // The pattern allows dots and slashes, so parent steps and absolute paths need checks of
      // their own.
      if (!SAFE_PATH.test(entry.path) || entry.path.includes('..') || entry.path.startsWith('/'))
        fail(`unsafe output path "${entry.path}"`);
      entries.push(entry);
    }
  }
  // Different groups can meet at one path: folder "a" with icon "b/c" and folder "a/b" with icon
  // "c" both give "a/b/c", and the second would overwrite the first.
  const seen = new Set();
  for (const e of entries) {
    if (seen.has(e.path)) fail(`"${e.path}" is mapped twice`);
    seen.add(e.path);
  }
  return entries;
}

function render(entry, map) {
  // Size is width then height in pixels. Stages take no scheme, as their description carries its
  // own colours.
  const [w, h] = entry.size ?? [128, 128];
  switch (entry.kind) {
    case 'badge':
      return drawBadge(entry, resolveScheme(map, entry.scheme), w, h);
    case 'frame':
      return drawFrame(entry, resolveScheme(map, entry.scheme), w, h);
    case 'card':
      return drawCard(entry, resolveScheme(map, entry.scheme), w, h);
    case 'stage':
      return drawStage(entry, w, h);
    default:
      fail(`unknown kind "${entry.kind}" for "${entry.path}"`);
  }
}

function rasterise(svg) {
  // Keeps the size stated in the SVG. The icons contain no text of their own, so system fonts are
  // left unloaded.
  const png = new Resvg(svg, { fitTo: { mode: 'original' }, font: { loadSystemFonts: false } }).render().asPng();
  return png;
}

// ---------- credits ----------

// Licences whose terms ask for their text to travel with the work, and where it is.
const LICENCE_TEXTS = { 'Apache-2.0': 'Licenses/Apache-2.0.txt' };

/**
 * writeCredits looks for both markers by their exact text. If either is changed, the section in an
 * existing file is no longer found and a second one is appended.
 */
const CREDITS_BEGIN = '<!-- icon sets: written by tools/icons/build-icons.mjs -->';
const CREDITS_END = '<!-- end of icon sets -->';

function creditsSection() {
  let s = `${CREDITS_BEGIN}\n## Icon sets\n\n`;
  s += 'The icons under `Graphics/` and `item_default.png` are drawn by `tools/icons/build-icons.mjs`: ';
  s += 'each glyph below is recoloured, scaled and placed on a badge, frame, card or scene of our own, then rasterised to PNG.\n\n';
  // Prefixes and glyph names are sorted so the text does not depend on the order in which the
  // icons were drawn.
  for (const prefix of [...usedGlyphs.keys()].sort()) {
    // A prefix gets into usedGlyphs after iconSet has loaded it, so the lookup finds its data.
    const { info, meta, pkg } = loadedSets.get(prefix);
    const names = [...usedGlyphs.get(prefix)].sort();
    s += `### ${info.name}\n\n`;
    s += `- Package: \`${pkg}\` ${meta.version} (npm)\n`;
    s += `- Authors: ${info.author.name}, ${info.author.url} (as named in the package metadata)`;
    if (prefix === 'game-icons') s += '; the author of each glyph is credited in the licence file below';
    s += '\n';
    s += `- Licence: ${info.license.title} (SPDX ${info.license.spdx}), ${info.license.url}`;
    if (LICENCE_TEXTS[info.license.spdx]) s += `; full text in \`${LICENCE_TEXTS[info.license.spdx]}\``;
    s += '\n';
    s += `- Changes: recoloured and composed with other shapes; not endorsed by the authors\n`;
    s += `- Glyphs used (${names.length}): ${names.join(', ')}\n\n`;
  }
  const resvg = require('@resvg/resvg-js/package.json');
  s += `The rasteriser \`@resvg/resvg-js\` ${resvg.version} (${resvg.license}) is used only to build the PNGs and is not shipped.\n`;
  return s + CREDITS_END;
}

function writeCredits() {
  const section = creditsSection();
  // A new file starts with an empty pair of markers, so it takes the same replacement path as an
  // existing one.
  let text = fs.existsSync(creditsFile) ? fs.readFileSync(creditsFile, 'utf8') : '# Credits\n\n' + CREDITS_BEGIN + CREDITS_END + '\n';
  const a = text.indexOf(CREDITS_BEGIN);
  const b = text.indexOf(CREDITS_END);
  // With a marker missing or the two out of order, the section is added at the end. Otherwise the
  // old text is cut out together with its markers, as the section brings both.
  if (a < 0 || b < a) text = text.trimEnd() + '\n\n' + section + '\n';
  else text = text.slice(0, a) + section + text.slice(b + CREDITS_END.length);
  fs.writeFileSync(creditsFile, text);
}

// ---------- contact sheet ----------

// Tiles: [{ png, label }]. Labels use the game's own font, so the sheet looks the same everywhere.
function contactSheet(tiles, out) {
  const cell = 104;
  const label = 16;
  const cols = 12;
  // A partly filled last row still gets its full height: 25 tiles need 3 rows.
  const rows = Math.ceil(tiles.length / cols);
  let inner = `<rect width="100%" height="100%" fill="#20242e"/>`;
  tiles.forEach(({ png, label: text }, i) => {
    const x = (i % cols) * cell;
    // Tile 13, with index 12, starts the second row at x 0 and y 120.
    const y = Math.floor(i / cols) * (cell + label);
    // The PNG is embedded as base64, so the sheet's SVG refers to no files. An image that is not
    // square is fitted whole into the 88 pixel box.
    inner += `<image x="${x + 8}" y="${y + 4}" width="${cell - 16}" height="${cell - 16}" preserveAspectRatio="xMidYMid meet" href="data:image/png;base64,${png.toString('base64')}"/>`;
    // Names up to 18 characters stay whole; longer ones keep 17 and an ellipsis. Escaping comes
    // after the cut, so an entity is not split.
    const shown = text.length > 18 ? text.slice(0, 17) + '…' : text;
    inner += `<text x="${x + cell / 2}" y="${y + cell - 2}" font-family="DejaVu Sans" font-size="10" fill="#c8cdd8" text-anchor="middle">${escapeXml(shown)}</text>`;
  });
  const svg = svgDoc(cols * cell, rows * (cell + label), inner);
  const fontFile = path.join(contentRoot, 'Fonts', 'DejaVuSans.ttf');
  const png = new Resvg(svg, { font: { loadSystemFonts: false, fontFiles: [fontFile], defaultFontFamily: 'DejaVu Sans' } })
    .render()
    .asPng();
  fs.writeFileSync(out, png);
}

function escapeXml(text) {
  // One pass handles all four characters, so the ampersands it inserts are not escaped again.
  return text.replace(/[<>&"]/g, (c) => ({ '<': '&lt;', '>': '&gt;', '&': '&amp;', '"': '&quot;' })[c]);
}

// ---------- main ----------

function main() {
  const args = parseArgs(process.argv.slice(2));
  const map = JSON.parse(fs.readFileSync(path.join(here, 'icon-map.json'), 'utf8'));
  // The preview returns before the build starts, leaving icons, manifest and credits as they were.
  // It needs a scheme named "neutral" in the map.
  if (args.preview) {
    const scheme = resolveScheme(map, 'neutral');
    const missing = args.preview.filter((ref) => !hasGlyph(ref));
    if (missing.length) console.log(`not found: ${missing.join(', ')}`);
    if (missing.length === args.preview.length) fail('none of the glyphs to preview exist');
    const tiles = args.preview.filter(hasGlyph).map((ref) => ({ png: rasterise(drawBadge({ glyph: ref }, scheme, 128, 128)), label: ref.replace(/^game-icons:/, '') }));
    contactSheet(tiles, args.sheet);
    return;
  }
  const entries = expandEntries(map);
  const written = [];
  for (const entry of entries) {
    const svg = render(entry, map);
    // The relative name uses forward slashes on any platform, so manifest lines compare equal
    // between systems.
    const rel = `${entry.path}.png`;
    const file = path.join(contentRoot, rel);
    // The separator matters: without it, a neighbouring folder whose name starts with "content"
    // would pass the prefix test.
    if (!file.startsWith(contentRoot + path.sep)) fail(`"${rel}" leaves the content folder`);
    fs.mkdirSync(path.dirname(file), { recursive: true });
    fs.writeFileSync(file, rasterise(svg));
    if (args.svgDir) {
      const svgFile = path.join(args.svgDir, `${entry.path}.svg`);
      fs.mkdirSync(path.dirname(svgFile), { recursive: true });
      fs.writeFileSync(svgFile, svg);
    }
    written.push(rel);
  }
  // Remove what an earlier run wrote and this one no longer does.
  const previous = fs.existsSync(manifestFile) ? fs.readFileSync(manifestFile, 'utf8').split('\n').filter(Boolean) : [];
  const now = new Set(written);
  for (const rel of previous) {
    // Manifest lines are read from disk and lead to deletion, so they pass the path checks again.
    if (now.has(rel) || !SAFE_PATH.test(rel) || rel.includes('..')) continue;
    const file = path.join(contentRoot, rel);
    if (fs.existsSync(file)) {
      fs.unlinkSync(file);
      console.log(`removed stale ${rel}`);
    }
  }
  // Sorted so the manifest changes just when the set of icons does; the contact sheet follows the
  // same order.
  written.sort();
  fs.writeFileSync(manifestFile, written.join('\n') + '\n');
  // Comes after the render loop because the credits list the glyphs recorded there.
  writeCredits();
  if (args.sheet)
    contactSheet(
      written.map((rel) => ({ png: fs.readFileSync(path.join(contentRoot, rel)), label: path.basename(rel, '.png') })),
      args.sheet,
    );
  // The relative path is empty when the script is started from the content folder itself, and a
  // dot is printed instead.
  console.log(`wrote ${written.length} icons under ${path.relative(process.cwd(), contentRoot) || '.'}`);
}

main();
